using System.Numerics;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// One rectangle of a sprite to draw: the source rectangle in texture pixels (origin top-left, y down) and where
/// it goes, in units relative to the drawn rectangle's bottom-left corner (y up).
/// </summary>
public readonly record struct SpritePiece(Rect Source, Rect Local);

/// <summary>
/// Splits a sprite drawn at a size into the pieces a sprite batch draws: one for simple drawing, up to nine for
/// sliced (the border keeps its size, the centre and edges stretch; borders shrink evenly when the size is
/// smaller than both together), a grid for tiled (whole tiles from the bottom-left, the last row and column
/// cut).
/// </summary>
public static class SpriteGeometry
{
    /// <summary>Most pieces one tiled sprite draws.</summary>
    public const int MaxTiles = 4096;

    /// <param name="size">Drawn size in units.</param>
    /// <param name="unitsPerPixel">Size in units of one source pixel, for borders and tiles.</param>
    public static void Pieces(Sprite sprite, SpriteDrawMode mode, Vector2 size, float unitsPerPixel, List<SpritePiece> into)
    {
        var src = sprite.Rect;
        if (size.X <= 0 || size.Y <= 0 || src.Width <= 0 || src.Height <= 0) return;
        switch (mode)
        {
            case SpriteDrawMode.Sliced when sprite.Border != Vector4.Zero:
                Sliced(src, sprite.Border, size, unitsPerPixel, into);
                break;
            case SpriteDrawMode.Tiled when unitsPerPixel > 0:
                Tiled(src, size, unitsPerPixel, into);
                break;
            default:
                into.Add(new SpritePiece(src, new Rect(0, 0, size.X, size.Y)));
                break;
        }
    }

    /// <summary>Cuts pieces to the part of the drawn rectangle in <paramref name="keep"/> (units from its bottom-left,
    /// y up), each source rectangle cut in the same proportion: what a filled image shows of its sprite as drawn in
    /// full. Pieces wholly outside go.</summary>
    public static void Clip(List<SpritePiece> pieces, Rect keep)
    {
        for (var i = pieces.Count - 1; i >= 0; i--)
        {
            var (source, local) = (pieces[i].Source, pieces[i].Local);
            var x0 = MathF.Max(local.XMin, keep.XMin);
            var x1 = MathF.Min(local.XMax, keep.XMax);
            var y0 = MathF.Max(local.YMin, keep.YMin);
            var y1 = MathF.Min(local.YMax, keep.YMax);
            if (x1 <= x0 || y1 <= y0 || local.Width <= 0 || local.Height <= 0) { pieces.RemoveAt(i); continue; }
            var kx = source.Width / local.Width;
            var ky = source.Height / local.Height;
            // source y runs down while local y runs up: the piece's top is the source's first row
            var cut = Rect.MinMax(source.X + (x0 - local.XMin) * kx, source.Y + (local.YMax - y1) * ky,
                source.X + (x1 - local.XMin) * kx, source.Y + (local.YMax - y0) * ky);
            pieces[i] = new SpritePiece(cut, Rect.MinMax(x0, y0, x1, y1));
        }
    }

    private static void Sliced(Rect src, Vector4 border, Vector2 size, float upp, List<SpritePiece> into)
    {
        // border: left, bottom, right, top in pixels
        float l = Math.Clamp(border.X, 0, src.Width), r = Math.Clamp(border.Z, 0, src.Width - l);
        float b = Math.Clamp(border.Y, 0, src.Height), t = Math.Clamp(border.W, 0, src.Height - b);
        float lu = l * upp, ru = r * upp, bu = b * upp, tu = t * upp;
        if (lu + ru > size.X && lu + ru > 0) { var k = size.X / (lu + ru); lu *= k; ru *= k; }
        if (bu + tu > size.Y && bu + tu > 0) { var k = size.Y / (bu + tu); bu *= k; tu *= k; }

        // columns: source x ranges and local x ranges
        Span<float> sx = stackalloc float[] { src.X, src.X + l, src.XMax - r, src.XMax };
        Span<float> lx = stackalloc float[] { 0, lu, size.X - ru, size.X };
        // rows from the bottom of the picture: source y runs down, local y runs up
        Span<float> sy = stackalloc float[] { src.YMax, src.YMax - b, src.Y + t, src.Y };
        Span<float> ly = stackalloc float[] { 0, bu, size.Y - tu, size.Y };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row] - sy[row + 1];
                var w = lx[col + 1] - lx[col];
                var h = ly[row + 1] - ly[row];
                if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) continue;
                into.Add(new SpritePiece(new Rect(sx[col], sy[row + 1], sw, sh), new Rect(lx[col], ly[row], w, h)));
            }
    }

    private static void Tiled(Rect src, Vector2 size, float upp, List<SpritePiece> into)
    {
        float tw = src.Width * upp, th = src.Height * upp;
        var cols = (int)MathF.Ceiling(size.X / tw - 1e-4f);
        var rows = (int)MathF.Ceiling(size.Y / th - 1e-4f);
        if ((long)cols * rows > MaxTiles)
        {
            // too fine to tile: stretch once rather than flood the batch
            into.Add(new SpritePiece(src, new Rect(0, 0, size.X, size.Y)));
            return;
        }
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < cols; col++)
            {
                var x = col * tw;
                var y = row * th;
                var w = MathF.Min(tw, size.X - x);
                var h = MathF.Min(th, size.Y - y);
                if (w <= 0 || h <= 0) continue;
                var sw = w / upp;
                var sh = h / upp;
                // a cut tile keeps its left and bottom part
                into.Add(new SpritePiece(new Rect(src.X, src.YMax - sh, sw, sh), new Rect(x, y, w, h)));
            }
    }
}
