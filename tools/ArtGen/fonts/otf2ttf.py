#!/usr/bin/python3
"""Turn a CFF-flavoured OpenType font into a TrueType (glyf) font.

Our text renderer reads TrueType outlines only, so the slab title face
(shipped upstream as .otf) is converted once with this script and the
result is committed under content/fonts/.

usage: /usr/bin/python3 otf2ttf.py input.otf output.ttf
"""
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen

MAX_ERR = 1.0
POST_FORMAT = 2.0
REVERSE_DIRECTION = True


def glyphs_to_quadratic(glyphs, max_err=MAX_ERR, reverse_direction=REVERSE_DIRECTION):
    quad = {}
    for name in glyphs.keys():
        glyph = glyphs[name]
        pen = TTGlyphPen(glyphs)
        glyph.draw(Cu2QuPen(pen, max_err, reverse_direction=reverse_direction))
        quad[name] = pen.glyph()
    return quad


def convert(src, dst):
    font = TTFont(src)
    assert font.sfntVersion == "OTTO", "not a CFF font"
    glyph_order = font.getGlyphOrder()

    font["loca"] = newTable("loca")
    font["glyf"] = glyf = newTable("glyf")
    glyf.glyphOrder = glyph_order
    glyf.glyphs = glyphs_to_quadratic(font.getGlyphSet())
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    glyf.compile(font)
    for name in glyph_order:  # left side bearings follow the new outlines
        g = glyf[name]
        lsb = getattr(g, "xMin", 0) if g.numberOfContours != 0 else 0
        width, _ = font["hmtx"][name]
        font["hmtx"][name] = (width, lsb)

    font["maxp"] = maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    maxp.maxZones = 1
    maxp.maxTwilightPoints = 0
    maxp.maxStorage = 0
    maxp.maxFunctionDefs = 0
    maxp.maxInstructionDefs = 0
    maxp.maxStackElements = 0
    maxp.maxSizeOfInstructions = 0
    maxp.maxComponentElements = max(
        len(g.components if hasattr(g, "components") else []) for g in glyf.glyphs.values())
    maxp.compile(font)

    post = font["post"]
    post.formatType = POST_FORMAT
    post.extraNames = []
    post.mapping = {}
    post.glyphOrder = glyph_order

    font.sfntVersion = "\000\001\000\000"
    font.save(dst)


if __name__ == "__main__":
    convert(sys.argv[1], sys.argv[2])
