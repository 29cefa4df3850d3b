using FontStashSharp.Interfaces;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Bold for a face that has none: each glyph is drawn widened to the right by a stroke of a few pixels (the
/// glyph's coverage spread over its right neighbours), and its advance grows by as much, so the lines lay out
/// with the thicker strokes. Used only for the faces the font table marks as having no bold of their own.
/// </summary>
public sealed class SyntheticBoldSource(IFontSource inner) : IFontSource, IDisposable
{
    /// <summary>How many pixels a glyph's strokes grow at a font size (1 pixel up to 28 pixels, then 1 per 28).</summary>
    public static int Stroke(float fontSize) => Math.Max(1, (int)MathF.Round(fontSize / 28f));

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

    public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        var stroke = Stroke(fontSize);
        advance += stroke;
        if (x1 > x0) x1 += stroke;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        var stroke = Stroke(fontSize);
        var width = outWidth - stroke;
        if (width <= 0 || outHeight <= 0)
        {
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
            return;
        }
        var plain = new byte[width * outHeight];
        inner.RasterizeGlyphBitmap(glyphId, fontSize, plain, 0, width, outHeight, width);
        Widen(plain, width, outHeight, stroke, buffer, startIndex, outStride);
    }

    /// <summary>Each output pixel takes the strongest of the plain pixels at its place and up to <paramref name="stroke"/> to its left.</summary>
    public static void Widen(byte[] plain, int width, int height, int stroke, byte[] output, int start, int stride)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width + stroke; x++)
            {
                byte best = 0;
                for (var k = 0; k <= stroke; k++)
                {
                    var sx = x - k;
                    if (sx < 0 || sx >= width) continue;
                    var v = plain[y * width + sx];
                    if (v > best) best = v;
                }
                output[start + y * stride + x] = best;
            }
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

/// <summary>Loads font files with the library's own reader, wrapping the faces listed as having no bold in <see cref="SyntheticBoldSource"/>.</summary>
public sealed class BoldFontLoader(IFontLoader inner, IReadOnlySet<byte[]> withoutBold) : IFontLoader
{
    public IFontSource Load(byte[] data)
    {
        var source = inner.Load(data);
        return withoutBold.Contains(data) ? new SyntheticBoldSource(source) : source;
    }
}
