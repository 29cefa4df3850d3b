using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Draws the canvas interface after the world, in the interface's drawing order (<see cref="UIDrawList"/>):
/// images (simple, 9-sliced by the sprite's border, filled horizontally or vertically; a radial fill is drawn as a
/// vertical one; no sprite: a plain rectangle of the colour), texts through the font library's rich-text layout
/// (<see cref="CanvasTextMarkup"/>; bold as a doubled pass), with canvas-group alpha, and masks as scissor rectangles. Screen-space canvases
/// are in screen pixels; world-space ones go through their camera.
/// </summary>
public sealed class CanvasDrawer : IOverlayDrawer
{
    private readonly List<SpritePiece> _pieces = new();
    private readonly ConditionalWeakTable<UIText, CachedText> _texts = new();
    private static readonly RasterizerState s_scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private sealed class CachedText
    {
        public string Source = "";
        public string? Font;
        public int Pixels;
        public int? Width;
        public bool Rich;
        public RichTextLayout? Layout;
        public readonly List<CanvasTextMarkup.InlineSprite> Sprites = new();
    }

    public int Order => 100;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(OverlayContext context)
    {
        DrawnLastFrame = 0;
        UILayout.UpdateAll();
        var items = UIDrawList.Build();
        if (items.Count == 0) return;
        var screenH = context.ScreenHeight;
        var device = context.Device;
        var full = new XnaRectangle(0, 0, context.ScreenWidth, context.ScreenHeight);
        Rect? currentClip = null;
        var begun = false;
        try
        {
            foreach (var item in items)
            {
                var g = item.Graphic;
                var colour = g.DrawColor;
                var alpha = colour.A * item.GroupAlpha;
                if (alpha <= 0.001f || !g.IsActiveAndEnabled) continue;
                if (!begun || item.Clip != currentClip)
                {
                    if (begun) context.Batch.End();
                    currentClip = item.Clip;
                    var scissor = currentClip is { } clip ? ScreenRect(clip, item.Canvas, screenH) : full;
                    scissor = XnaRectangle.Intersect(scissor, full);
                    device.ScissorRectangle = scissor;
                    context.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, s_scissor);
                    begun = true;
                }
                if (device.ScissorRectangle.Width <= 0 || device.ScissorRectangle.Height <= 0) continue;
                var drawColour = DrawColors.Premultiplied(colour.WithAlpha(alpha));
                try
                {
                    if (g is Image image) DrawImage(context, image, item.Canvas, screenH, drawColour);
                    else if (g is UIText text) DrawText(context, text, item.Canvas, screenH, colour.WithAlpha(alpha));
                    else if (g is RawImage raw) DrawRawImage(context, raw, item.Canvas, screenH, item.GroupAlpha);
                    DrawnLastFrame++;
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NullReferenceException)
                {
                    Log.Error($"Could not draw {g.SceneObject.Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            if (begun) context.Batch.End();
            device.ScissorRectangle = full;
        }
    }

    // ---- placement ----

    /// <summary>A world point of a canvas on the screen, in pixels from the top-left.</summary>
    private static XnaVector2 ToScreen(Vector3 world, Canvas canvas, int screenH)
    {
        var root = canvas.RootCanvas;
        if (root.RenderMode == CanvasRenderMode.WorldSpace && root.EventCamera is { } cam)
        {
            var s = cam.WorldToScreenPoint(world);
            return new XnaVector2(s.X, screenH - s.Y);
        }
        return new XnaVector2(world.X, screenH - world.Y);
    }

    private static XnaRectangle ScreenRect(Rect world, Canvas canvas, int screenH)
    {
        var a = ToScreen(new Vector3(world.XMin, world.YMin, 0), canvas, screenH);
        var b = ToScreen(new Vector3(world.XMax, world.YMax, 0), canvas, screenH);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Where a rectangle's pivot lands, its pixels per local unit on each axis, and its turn (radians, clockwise on screen).</summary>
    private static (XnaVector2 at, float kx, float ky, float rotation) Frame(RectTransform rt, Canvas canvas, int screenH)
    {
        var p0 = ToScreen(rt.TransformPoint(Vector3.Zero), canvas, screenH);
        var px = ToScreen(rt.TransformPoint(Vector3.UnitX), canvas, screenH) - p0;
        var py = ToScreen(rt.TransformPoint(Vector3.UnitY), canvas, screenH) - p0;
        return (p0, px.Length(), py.Length(), MathF.Atan2(px.Y, px.X));
    }

    // ---- images ----

    private void DrawImage(OverlayContext context, Image image, Canvas canvas, int screenH, XnaColor colour)
    {
        var rt = image.RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var (at, kx, ky, rotation) = Frame(rt, canvas, screenH);
        var sprite = image.Sprite;
        var texture = sprite == null ? context.Textures.White : context.Textures.Get(sprite.Texture);
        if (texture == null) return;
        var source = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        var area = image.Type == ImageType.Filled ? image.FilledRect : rect;
        if (image.Type == ImageType.Filled)
        {
            if (image.FillAmount <= 0) return;
            source = FilledSource(image, source);
        }
        if (image.PreserveAspect && image.Type == ImageType.Simple && sprite != null && source.Height > 0)
            area = Fit(area, source.Width / source.Height);
        _pieces.Clear();
        var sizePx = new Vector2(area.Width * kx, area.Height * ky);
        if (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            var perSourcePixel = 100f / sprite.PixelsPerUnit * ky;
            SpriteGeometry.Pieces(sprite, SpriteDrawMode.Sliced, sizePx, perSourcePixel, _pieces);
            if (!image.FillCenter && _pieces.Count == 9) _pieces.RemoveAt(4);
        }
        else _pieces.Add(new SpritePiece(source, new Rect(0, 0, sizePx.X, sizePx.Y)));
        var offset = new Vector2(area.X * kx, area.Y * ky);
        if (sprite == null && rotation == 0)
        {
            // a plain rectangle: one destination rectangle (a 1-pixel source scaled up a thousandfold draws badly)
            var x0 = at.X + offset.X;
            var y0 = at.Y - offset.Y - sizePx.Y;
            context.Batch.Draw(texture, new XnaRectangle((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(sizePx.X), (int)MathF.Round(sizePx.Y)), colour);
            return;
        }
        foreach (var p in _pieces)
        {
            var local = new Rect(p.Local.X + offset.X, p.Local.Y + offset.Y, p.Local.Width, p.Local.Height);
            WorldDrawer.DrawPiece(context.Batch, texture, p.Source, local, at, rotation, 1f, 1f, colour);
        }
    }

    /// <summary>A camera's picture stretched over the rectangle (blurred through the blur shader), faded by the
    /// material's alpha value.</summary>
    private static void DrawRawImage(OverlayContext context, RawImage raw, Canvas canvas, int screenH, float groupAlpha)
    {
        if (raw.Texture == null) return;
        var picture = WorldDrawer.PictureOf(raw.Texture, raw.Material?.Shader == RawImage.BlurShader);
        var alpha = raw.DrawAlpha * groupAlpha;
        if (picture == null || alpha <= 0.001f) return;
        var rect = raw.RectTransform.Rect;
        var (at, kx, ky, rotation) = Frame(raw.RectTransform, canvas, screenH);
        var local = new Rect(rect.X * kx, rect.Y * ky, rect.Width * kx, rect.Height * ky);
        var colour = DrawColors.Premultiplied(raw.DrawColor.WithAlpha(alpha));
        WorldDrawer.DrawPiece(context.Batch, picture, new Rect(0, 0, picture.Width, picture.Height), local, at, rotation, 1f, 1f, colour);
    }

    /// <summary>The part of the sprite a filled image shows (source y runs down from the top).</summary>
    private static Rect FilledSource(Image image, Rect s)
    {
        var a = image.FillAmount;
        var method = image.FillMethod == FillMethod.Radial360 ? FillMethod.Vertical : image.FillMethod;
        var origin = image.FillMethod == FillMethod.Radial360 ? 0 : image.FillOrigin;
        return method switch
        {
            FillMethod.Horizontal => origin == 1 ? new Rect(s.XMax - s.Width * a, s.Y, s.Width * a, s.Height) : new Rect(s.X, s.Y, s.Width * a, s.Height),
            _ => origin == 1 ? new Rect(s.X, s.Y, s.Width, s.Height * a) : new Rect(s.X, s.YMax - s.Height * a, s.Width, s.Height * a),
        };
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    // ---- text ----

    private void DrawText(OverlayContext context, UIText text, Canvas canvas, int screenH, Color colour)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var rt = text.RectTransform;
        var rect = rt.Rect;
        var (_, kx, ky, rotation) = Frame(rt, canvas, screenH);
        var pixelSize = text.FontSize * ky;
        if (pixelSize < 1f) return;
        var requested = (int)MathF.Round(Math.Clamp(pixelSize, 4f, 256f));
        var k = pixelSize / requested;
        int? width = text.Wrap ? Math.Max(1, (int)(rect.Width * kx / k)) : null;
        var layout = LayoutFor(context, text, requested, width);
        if (layout?.Font == null) return;
        var size = layout.Size;
        var blockH = size.Y * k / ky;
        var col = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        // the layout aligns each line about the x it is drawn at: left edge, centre or right edge of the rectangle
        var x = rect.XMin + rect.Width * col * 0.5f;
        var top = row switch { 0 => rect.YMax, 1 => rect.YMax - (rect.Height - blockH) / 2, _ => rect.YMin + blockH };
        var at = ToScreen(rt.TransformPoint(new Vector3(x, top, 0)), canvas, screenH);
        var alignment = col switch { 0 => TextHorizontalAlignment.Left, 1 => TextHorizontalAlignment.Center, _ => TextHorizontalAlignment.Right };
        var scale = new XnaVector2(k * kx / ky, k);
        layout.Draw(context.Batch, at, DrawColors.Premultiplied(colour), rotation, XnaVector2.Zero, scale, 0f, alignment);
        if (text.Bold)
        {
            // the faces have no bold of their own: a second pass a hair to the right thickens the strokes
            var shift = MathF.Max(1f, pixelSize / 28f);
            var offset = new XnaVector2(MathF.Cos(rotation) * shift, MathF.Sin(rotation) * shift);
            layout.Draw(context.Batch, at + offset, DrawColors.Premultiplied(colour), rotation, XnaVector2.Zero, scale, 0f, alignment);
        }
        var cached = _texts.GetValue(text, _ => new CachedText());
        if (cached.Sprites.Count > 0) DrawInlineSprites(context, layout, cached.Sprites, at, scale, col, colour.A);
    }

    /// <summary>Draws the inline sprites in the squares the layout kept for them, bottom on the line's bottom.</summary>
    private static void DrawInlineSprites(OverlayContext context, RichTextLayout layout, List<CanvasTextMarkup.InlineSprite> sprites, XnaVector2 at, XnaVector2 scale, int col, float alpha)
    {
        var next = 0;
        float y = 0;
        var tint = DrawColors.Premultiplied(Color.White.WithAlpha(alpha));
        foreach (var line in layout.Lines)
        {
            float x = col == 1 ? -line.Size.X / 2f : col == 2 ? -line.Size.X : 0;
            foreach (var chunk in line.Chunks)
            {
                if (chunk is ImageChunk && next < sprites.Count)
                {
                    var s = sprites[next++];
                    var size = chunk.Size;
                    var dest = new XnaRectangle(
                        (int)MathF.Round(at.X + x * scale.X), (int)MathF.Round(at.Y + (y + line.Size.Y - size.Y) * scale.Y),
                        (int)MathF.Round(size.X * scale.X), (int)MathF.Round(size.Y * scale.Y));
                    context.Batch.Draw(s.Texture, dest, s.Region, tint);
                }
                x += chunk.Size.X;
            }
            y += line.Size.Y + layout.VerticalSpacing;
        }
    }

    private RichTextLayout? LayoutFor(OverlayContext context, UIText text, int pixels, int? width)
    {
        var cached = _texts.GetValue(text, _ => new CachedText());
        if (cached.Layout != null && cached.Source == text.Text && cached.Font == text.FontName && cached.Pixels == pixels
            && cached.Width == width && cached.Rich == text.RichText)
            return cached.Layout;
        cached.Source = text.Text;
        cached.Font = text.FontName;
        cached.Pixels = pixels;
        cached.Width = width;
        cached.Rich = text.RichText;
        cached.Sprites.Clear();
        cached.Layout = CanvasTextMarkup.Layout(context.Fonts, context.Textures, CanvasTextMarkup.ToLayoutText(text.Text, text.RichText), text.FontName, pixels, width, cached.Sprites);
        _ = cached.Layout.Size; // lay out now, so the inline sprites are known
        return cached.Layout;
    }
}
