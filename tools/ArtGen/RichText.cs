/*
 * Packs small square glyphs into atlas pictures and describes them in richtext/sprites.json. Write
 * collects glyph definitions, whose drawing code runs only when WriteAtlas calls it with the
 * canvas moved and clipped to a cell. WriteAtlas returns the description of its picture, which
 * Write lists and also reuses for the single-glyph entries, so the JSON has to be written last.
 */
using System.Text.Json;
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>
/// Atlases of the inline sprites of rich text (the &lt;sprite="atlas" index=n&gt; tag): the currency icons in their
/// regular, green and glow styles, and the "bt-instant-ico" atlas whose glyph 0 is the premium currency.
/// </summary>
public static class RichText
{
    public const int Glyph = 64;

    /// <summary>
    /// Draw gets a canvas whose origin is the glyph's top-left corner, clipped to Glyph by Glyph
    /// pixels.
    /// </summary>
    private sealed record GlyphDef(string Name, Action<SKCanvas, Random> Draw);

    public static void Write(string outDir)
    {
        var dir = Path.Combine(outDir, "richtext");
        Directory.CreateDirectory(dir);
        var atlases = new List<Dictionary<string, object>>();

        var currency = new List<GlyphDef>();
        // Styles form the outer loop below, so a glyph's index is style times the number of
        // currencies plus the currency. Reordering either changes indices that rich-text tags and
        // the notes in the JSON rely on.
        string[] styles = { "", "_green", "_glow" };
        foreach (var style in styles)
            foreach (var (name, draw) in Icons.Currencies)
            {
                var d = draw; var st = style;
                currency.Add(new GlyphDef(name.ToLowerInvariant() + st, (c, r) => Styled(c, r, d, st)));
            }
        // The "glyphs" value must remain a List of dictionaries, because the loop below casts it.
        // The entries made there keep the size and rects of the whole picture and only reset the
        // index to 0.
        var currencyAtlas = WriteAtlas(dir, "currency-icons", currency, 3);
        atlases.Add(currencyAtlas);
        // one single-glyph sprite asset per currency and style as the currency settings name them
        // ("currency_wood", "currency_wood_green", ...), each glyph 0 pointing into the same picture
        foreach (var g in (List<Dictionary<string, object>>)currencyAtlas["glyphs"])
            atlases.Add(new Dictionary<string, object>
            {
                ["name"] = "currency_" + g["name"], ["file"] = currencyAtlas["file"], ["width"] = currencyAtlas["width"], ["height"] = currencyAtlas["height"],
                ["glyphs"] = new[] { new Dictionary<string, object> { ["index"] = 0, ["name"] = g["name"], ["rect"] = g["rect"] } },
            });
        // The lightning bypasses Styled and so scales itself by 64 / 96: its centre 48 lands on
        // pixel 32. WriteAtlas restores the canvas afterwards.
        atlases.Add(WriteAtlas(dir, "bt-instant-ico", new List<GlyphDef>
        {
            new("premium", (c, r) => Styled(c, r, Icons.Premium, "")),
            new("instant", (c, r) => { c.Scale(Glyph / 96f); Icons.Lightning(c, 48, 48, 34); }),
        }, 2));

        var doc = new Dictionary<string, object>
        {
            ["version"] = 1,
            ["glyphSize"] = Glyph,
            ["notes"] = "Rects are pixels from the atlas's top-left. Draw a glyph as a square one line-height high, its bottom on the descender line. " +
                        "Currency order within a style: wood 0, crystal 1, premium 2; styles: regular +0, green +3, glow +6.",
            ["atlases"] = atlases,
        };
        File.WriteAllText(Path.Combine(dir, "sprites.json"),
            JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Icons are drawn in a 96-unit square and scaled to Glyph, so a halo radius of 40 becomes
    /// about 26.7 pixels. The halo goes first to lie behind the icon; any other style string gives
    /// no halo.
    /// </summary>
    private static void Styled(SKCanvas c, Random r, Action<SKCanvas, Random, float, float, float> draw, string style)
    {
        float k = Glyph / 96f;
        c.Save();
        c.Scale(k);
        if (style == "_green")
        {
            using var halo = Draw.Circle(48, 48, 40);
            Draw.Glow(c, halo, 8, Pal.Hex("#6cff5a").WithAlpha(170));
        }
        else if (style == "_glow")
        {
            using var halo = Draw.Circle(48, 48, 42);
            Draw.Glow(c, halo, 10, Pal.Hex("#fff3b0").WithAlpha(230));
        }
        draw(c, r, 48, 50, 38);
        c.Restore();
    }

    private static Dictionary<string, object> WriteAtlas(string dir, string name, List<GlyphDef> glyphs, int columns)
    {
        // Rounds up, so a partly filled last row still gets its space: 9 glyphs in 3 columns give
        // 11 / 3 = 3 rows.
        int rows = (glyphs.Count + columns - 1) / columns;
        // Two pixels on every side leave 4 between neighbours, which keeps smooth scaling from
        // picking up the next glyph's colours.
        int pad = 2, cell = Glyph + pad * 2;
        var bmp = new SKBitmap(new SKImageInfo(columns * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        var list = new List<Dictionary<string, object>>();
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            for (int i = 0; i < glyphs.Count; i++)
            {
                // Glyph 4 of 3 columns sits in column 1, row 1, at 68 + 2 = 70 both ways. The rect
                // in the JSON starts there too, without the padding.
                int x = (i % columns) * cell + pad, y = (i / columns) * cell + pad;
                c.Save();
                c.Translate(x, y);
                // Cuts off halo blur that would otherwise spill into the next cell.
                c.ClipRect(new SKRect(0, 0, Glyph, Glyph));
                // Seeding from both names makes each run draw the same glyph; renaming the atlas
                // or glyph changes its random details.
                glyphs[i].Draw(c, new Random(Sheet.StableHash(name + glyphs[i].Name)));
                c.Restore();
                list.Add(new Dictionary<string, object>
                {
                    ["index"] = i, ["name"] = glyphs[i].Name,
                    ["rect"] = new[] { x, y, Glyph, Glyph },
                });
            }
        }
        // Runs after the canvas is disposed, so the drawing is complete before the pixels are
        // read.
        Sheet.WritePng(bmp, Path.Combine(dir, name + ".png"));
        return new Dictionary<string, object>
        {
            ["name"] = name, ["file"] = name + ".png", ["width"] = bmp.Width, ["height"] = bmp.Height, ["glyphs"] = list,
        };
    }
}
