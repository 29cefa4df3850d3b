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
/// images (simple, 9-sliced by the sprite's border, filled horizontally, vertically or radially, the radial sweep
/// as a triangle fan; no sprite: a plain rectangle of the colour), gradients as vertex-coloured meshes, texts
/// through the font library's rich-text layout (<see cref="CanvasTextMarkup"/>; bold from the bold faces), with
/// canvas-group alpha, and masks as scissor rectangles. Objects tilted about X or Y are drawn squeezed by the
/// tilt's cosine and mirrored past 90 degrees. Screen-space canvases are in screen pixels; world-space ones go
/// through their camera.
/// </summary>
public sealed class CanvasDrawer : IOverlayDrawer
{
    private readonly List<SpritePiece> _pieces = new();
    private readonly ConditionalWeakTable<UIText, CachedText> _texts = new();
    private static readonly RasterizerState s_scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Vector2> _fan = new();
    private BasicEffect? _meshEffect;

    private sealed class CachedText
    {
        public string Source = "";
        public string? Font;
        public int Pixels;
        public int? Width;
        public bool Rich;
        public bool Bold;
        public RichTextLayout? Layout;
        public readonly List<CanvasTextMarkup.InlineSprite> Sprites = new();
    }

    public int Order => 100;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    private readonly List<UIDrawItem> _items = new();

    private bool _prepared;
    private int _firstShown;

    /// <summary>When set, each graphic the next frames draw is added here with its box on the screen (a text's box
    /// is its laid-out block), in drawing order: what the legibility check reads.</summary>
    public List<DrawnGraphic>? Record { get; set; }

    /// <summary>Draws everything but the texts: the picture behind them.</summary>
    public bool SkipTexts { get; set; }

    /// <summary>
    /// Lays the interface out and lists what it draws this frame, before the world is drawn; true when an item
    /// hides the whole screen (see <see cref="LastCoveringItem"/>), so the cameras drawing to the screen and the
    /// items under it need not be drawn. <see cref="Draw"/> then draws the list made here.
    /// </summary>
    public bool Prepare(OverlayContext context)
    {
        UILayout.UpdateAll();
        UIDrawList.Build(_items);
        var covering = LastCoveringItem(_items, context.ScreenWidth, context.ScreenHeight);
        _firstShown = Math.Max(0, covering);
        _prepared = true;
        return covering >= 0;
    }

    /// <summary>
    /// The last item of <paramref name="items"/> that hides everything drawn before it, the world included, or -1:
    /// a raw image on a screen-space canvas, unclipped, upright and at full opacity, covering the whole screen with
    /// the picture of an enabled camera that clears its background (so every pixel of the picture is opaque).
    /// </summary>
    public static int LastCoveringItem(IReadOnlyList<UIDrawItem> items, int screenW, int screenH)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic is not RawImage raw || item.Clip != null || raw.Texture is not { } texture) continue;
            if (!raw.IsActiveAndEnabled || raw.DrawAlpha * item.GroupAlpha < 0.999f) continue;
            if (item.Canvas.RootCanvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            var rect = raw.RectTransform.Rect;
            var (at, kx, ky, rotation, fx) = Frame(raw.RectTransform, item.Canvas, screenH);
            if (rotation != 0 || fx < 0) continue;
            const float Slack = 0.5f;
            var left = at.X + rect.X * kx;
            var top = at.Y - (rect.Y + rect.Height) * ky;
            if (left > Slack || top > Slack || left + rect.Width * kx < screenW - Slack || top + rect.Height * ky < screenH - Slack) continue;
            if (DrawsOpaqueInto(texture)) return i;
        }
        return -1;
    }

    private static bool DrawsOpaqueInto(RenderTexture texture)
    {
        var cameras = Camera.AllEnabled;
        for (var i = 0; i < cameras.Count; i++)
            if (ReferenceEquals(cameras[i].TargetTexture, texture)) return cameras[i].ClearBackground;
        return false;
    }

    public void Draw(OverlayContext context)
    {
        DrawnLastFrame = 0;
        if (!_prepared) Prepare(context);
        _prepared = false;
        var items = _items;
        if (items.Count == 0) return;
        var screenH = context.ScreenHeight;
        var device = context.Device;
        var full = new XnaRectangle(0, 0, context.ScreenWidth, context.ScreenHeight);
        Rect? currentClip = null;
        var begun = false;
        try
        {
            for (var index = _firstShown; index < items.Count; index++)
            {
                var item = items[index];
                var g = item.Graphic;
                var colour = g.DrawColor;
                var alpha = colour.A * item.GroupAlpha;
                if (!g.IsActiveAndEnabled) continue;
                // a clear graphic that catches the pointer (a popup's backdrop) is seen by the check, not drawn
                if (alpha <= 0.001f)
                {
                    if (Record != null && g is not UIText && g.RaycastTarget && item.Receives)
                        Record.Add(new DrawnGraphic(g, ScreenBox(g, item.Canvas, screenH), 0f, null, Blocks: true));
                    continue;
                }
                if (!begun || item.Clip != currentClip)
                {
                    if (begun) context.Batch.End();
                    currentClip = item.Clip;
                    var scissor = currentClip is { } clip ? ScreenRect(clip, item.Canvas, screenH) : full;
                    scissor = XnaRectangle.Intersect(scissor, full);
                    device.ScissorRectangle = scissor;
                    BeginBatch(context);
                    begun = true;
                }
                if (device.ScissorRectangle.Width <= 0 || device.ScissorRectangle.Height <= 0) continue;
                var drawColour = DrawColors.Premultiplied(colour.WithAlpha(alpha));
                try
                {
                    if (g is UIText shownText)
                    {
                        if (SkipTexts) continue;
                        var block = DrawText(context, shownText, item.Canvas, screenH, colour.WithAlpha(alpha));
                        if (block is var (box, pixels)) Record?.Add(new DrawnGraphic(g, box, alpha, ScissorBox(device), pixels));
                        DrawnLastFrame++;
                        continue;
                    }
                    Record?.Add(new DrawnGraphic(g, ScreenBox(g, item.Canvas, screenH), g is RawImage or UIGradient ? item.GroupAlpha * (g is RawImage r0 ? r0.DrawAlpha : 1f) : alpha, ScissorBox(device), Blocks: g.RaycastTarget && item.Receives));
                    if (g is Image image) DrawImage(context, image, item.Canvas, screenH, drawColour);
                    else if (g is RawImage raw) DrawRawImage(context, raw, item.Canvas, screenH, item.GroupAlpha);
                    else if (g is UIGradient gradient) DrawGradient(context, gradient, item.Canvas, screenH, item.GroupAlpha);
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
            items.Clear(); // holds no graphic past its frame
        }
    }

    /// <summary>The scissor box in use, or null when it is the whole screen.</summary>
    private static Rect? ScissorBox(GraphicsDevice device)
    {
        var s = device.ScissorRectangle;
        var v = device.PresentationParameters;
        if (s.X <= 0 && s.Y <= 0 && s.Right >= v.BackBufferWidth && s.Bottom >= v.BackBufferHeight) return null;
        return new Rect(s.X, s.Y, s.Width, s.Height);
    }

    /// <summary>The screen box (pixels from the top left) round what a graphic covers: a filled image's filled part.</summary>
    private static Rect ScreenBox(Graphic g, Canvas canvas, int screenH)
    {
        var rt = g.RectTransform;
        var local = g is Image { Type: ImageType.Filled, FillMethod: not FillMethod.Radial360 } filled ? filled.FilledRect : rt.Rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in new[] { local.Min, local.Max, new Vector2(local.XMin, local.YMax), new Vector2(local.XMax, local.YMin) })
        {
            var p = ToScreen(rt.TransformPoint(new Vector3(corner, 0)), canvas, screenH);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static void BeginBatch(OverlayContext context)
    {
        context.Batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, s_scissor);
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

    /// <summary>Where a rectangle's pivot lands, its pixels per local unit on each axis, its turn (radians, clockwise
    /// on screen), and -1 in <c>fx</c> when it shows mirrored (tilted past 90 degrees about one axis), else 1.</summary>
    public static (XnaVector2 at, float kx, float ky, float rotation, float fx) Frame(RectTransform rt, Canvas canvas, int screenH)
    {
        var p0 = ToScreen(rt.TransformPoint(Vector3.Zero), canvas, screenH);
        var px = ToScreen(rt.TransformPoint(Vector3.UnitX), canvas, screenH) - p0;
        var py = ToScreen(rt.TransformPoint(Vector3.UnitY), canvas, screenH) - p0;
        // with y running down the screen, local x and y of an unmirrored frame turn the other way round
        var mirrored = px.X * py.Y - px.Y * py.X > 0;
        if (mirrored) px = -px;
        return (p0, px.Length(), py.Length(), MathF.Atan2(px.Y, px.X), mirrored ? -1f : 1f);
    }

    // ---- images ----

    private void DrawImage(OverlayContext context, Image image, Canvas canvas, int screenH, XnaColor colour)
    {
        var rt = image.RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var (at, kx, ky, rotation, fx) = Frame(rt, canvas, screenH);
        if (kx <= 0.001f || ky <= 0.001f) return; // seen edge on
        var sprite = image.Sprite;
        var texture = sprite == null ? context.Textures.White : context.Textures.Get(sprite.Texture);
        if (texture == null) return;
        var source = sprite?.Rect ?? new Rect(0, 0, 1, 1);
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(context, image, canvas, screenH, texture, source, colour);
            return;
        }
        if (image.Type == ImageType.Filled && sprite != null && sprite.Border != Vector4.Zero)
        {
            // a sliced sprite fills by showing part of itself drawn in full: its rounded ends keep their shape
            if (image.FillAmount <= 0) return;
            _pieces.Clear();
            var fullPx = new Vector2(rect.Width * kx, rect.Height * ky);
            SpriteGeometry.Pieces(sprite, SpriteDrawMode.Sliced, fullPx, 100f / sprite.PixelsPerUnit * ky, _pieces);
            var filled = image.FilledRect;
            SpriteGeometry.Clip(_pieces, new Rect((filled.X - rect.X) * kx, (filled.Y - rect.Y) * ky, filled.Width * kx, filled.Height * ky));
            var origin = new Vector2(rect.X * kx, rect.Y * ky);
            foreach (var p in _pieces)
                WorldDrawer.DrawPiece(context.Batch, texture, p.Source, new Rect(p.Local.X + origin.X, p.Local.Y + origin.Y, p.Local.Width, p.Local.Height), at, rotation, fx, 1f, colour);
            return;
        }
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
        if (sprite == null && rotation == 0 && fx > 0)
        {
            // a plain rectangle: one destination rectangle (a 1-pixel source scaled up a thousandfold draws badly)
            var x0 = at.X + offset.X;
            var y0 = at.Y - offset.Y - sizePx.Y;
            context.Batch.Draw(texture, new XnaRectangle((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(sizePx.X), (int)MathF.Round(sizePx.Y)), null, colour);
            return;
        }
        foreach (var p in _pieces)
        {
            var local = new Rect(p.Local.X + offset.X, p.Local.Y + offset.Y, p.Local.Width, p.Local.Height);
            WorldDrawer.DrawPiece(context.Batch, texture, p.Source, local, at, rotation, fx, 1f, colour);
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
        var (at, kx, ky, rotation, fx) = Frame(raw.RectTransform, canvas, screenH);
        var local = new Rect(rect.X * kx, rect.Y * ky, rect.Width * kx, rect.Height * ky);
        var colour = DrawColors.Premultiplied(raw.DrawColor.WithAlpha(alpha));
        WorldDrawer.DrawPiece(context.Batch, picture, new Rect(0, 0, picture.Width, picture.Height), local, at, rotation, fx, 1f, colour);
    }

    /// <summary>A radial fill: the swept part of the rectangle as a fan of triangles round its centre, each corner
    /// taking the sprite's matching point.</summary>
    private void DrawRadial(OverlayContext context, Image image, Canvas canvas, int screenH, Texture2D texture, Rect source, XnaColor colour)
    {
        RadialFill.Fan(image.FillAmount, image.FillOrigin, image.FillClockwise, _fan);
        if (_fan.Count < 3) return;
        var rect = image.RectTransform.Rect;
        var rt = image.RectTransform;
        var vertices = new VertexPositionColorTexture[_fan.Count];
        for (var i = 0; i < _fan.Count; i++)
        {
            var n = _fan[i];
            var p = ToScreen(rt.TransformPoint(new Vector3(rect.X + n.X * rect.Width, rect.Y + n.Y * rect.Height, 0)), canvas, screenH);
            var uv = new XnaVector2((source.X + n.X * source.Width) / texture.Width, (source.Y + (1f - n.Y) * source.Height) / texture.Height);
            vertices[i] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), colour, uv);
        }
        var indices = new int[(_fan.Count - 2) * 3];
        for (var t = 0; t < _fan.Count - 2; t++)
        {
            indices[t * 3] = 0;
            indices[t * 3 + 1] = t + 1;
            indices[t * 3 + 2] = t + 2;
        }
        DrawTriangles(context, texture, vertices, indices);
    }

    /// <summary>A gradient's mesh with its vertex colours (times the canvas groups' alpha).</summary>
    private void DrawGradient(OverlayContext context, UIGradient gradient, Canvas canvas, int screenH, float groupAlpha)
    {
        var mesh = gradient.Vertices;
        var triangles = gradient.Indices;
        if (mesh.Count < 3 || triangles.Count < 3) return;
        var rt = gradient.RectTransform;
        var vertices = new VertexPositionColorTexture[mesh.Count];
        for (var i = 0; i < mesh.Count; i++)
        {
            var v = mesh[i];
            var p = ToScreen(rt.TransformPoint(new Vector3(v.Position, 0)), canvas, screenH);
            var c = DrawColors.Premultiplied(v.Color.WithAlpha(v.Color.A * groupAlpha));
            vertices[i] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), c, XnaVector2.Zero);
        }
        var indices = new int[triangles.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = triangles[i];
            if (indices[i] < 0 || indices[i] >= vertices.Length) return;
        }
        DrawTriangles(context, context.Textures.White, vertices, indices);
    }

    /// <summary>Triangles in screen pixels, textured and vertex-coloured (premultiplied), inside the current scissor
    /// rectangle; the batch is ended around them and begun again with the canvas's states.</summary>
    private void DrawTriangles(OverlayContext context, Texture2D texture, VertexPositionColorTexture[] vertices, int[] indices)
    {
        var device = context.Device;
        context.Batch.End();
        try
        {
            _meshEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
            _meshEffect.Texture = texture;
            _meshEffect.World = Microsoft.Xna.Framework.Matrix.Identity;
            _meshEffect.View = Microsoft.Xna.Framework.Matrix.Identity;
            _meshEffect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, context.ScreenWidth, context.ScreenHeight, 0, -1f, 1f);
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = s_scissor;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            foreach (var pass in _meshEffect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length, indices, 0, indices.Length / 3);
            }
        }
        finally
        {
            BeginBatch(context);
        }
    }

    /// <summary>The part of the sprite a filled image shows along its axis (source y runs down from the top).</summary>
    private static Rect FilledSource(Image image, Rect s)
    {
        var a = image.FillAmount;
        var method = image.FillMethod;
        var origin = image.FillOrigin;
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

    /// <summary>Draws a text; gives the box of its laid-out lines on the screen when it is upright, and its glyphs'
    /// pixel size.</summary>
    private (Rect box, float pixels)? DrawText(OverlayContext context, UIText text, Canvas canvas, int screenH, Color colour)
    {
        if (string.IsNullOrEmpty(text.Text)) return null;
        var rt = text.RectTransform;
        var rect = rt.Rect;
        var (_, kx, ky, rotation, fx) = Frame(rt, canvas, screenH);
        var pixelSize = text.FontSize * ky;
        if (pixelSize < 1f || kx <= 0.001f) return null;
        var requested = (int)MathF.Round(Math.Clamp(pixelSize, 4f, 256f));
        var k = pixelSize / requested;
        // wrapped in the text's own units, then squeezed across by the frame (a tilt must not re-wrap the lines)
        int? width = text.Wrap ? Math.Max(1, (int)(rect.Width * ky / k)) : null;
        var layout = LayoutFor(context, text, requested, width);
        if (layout?.Font == null) return null;
        var size = layout.Size;
        var blockH = size.Y * k / ky;
        var col = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        // the layout aligns each line about the x it is drawn at: left edge, centre or right edge of the rectangle
        var x = rect.XMin + rect.Width * col * 0.5f;
        var top = row switch { 0 => rect.YMax, 1 => rect.YMax - (rect.Height - blockH) / 2, _ => rect.YMin + blockH };
        var at = ToScreen(rt.TransformPoint(new Vector3(x, top, 0)), canvas, screenH);
        var alignment = col switch { 0 => TextHorizontalAlignment.Left, 1 => TextHorizontalAlignment.Center, _ => TextHorizontalAlignment.Right };
        var scale = new XnaVector2(fx * k * kx / ky, k);
        layout.Draw(context.Batch, at, DrawColors.Premultiplied(colour), rotation, XnaVector2.Zero, scale, 0f, alignment);
        var cached = _texts.GetValue(text, _ => new CachedText());
        if (cached.Sprites.Count > 0) DrawInlineSprites(context, layout, cached.Sprites, at, scale, col, colour.A);
        if (rotation != 0) return null;
        var drawnW = MathF.Abs(size.X * scale.X);
        var drawnH = size.Y * scale.Y;
        var left = at.X - drawnW * col * 0.5f;
        return (new Rect(left, at.Y, drawnW, drawnH), pixelSize);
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
                    var left = at.X + x * scale.X;
                    var width = size.X * scale.X;
                    var mirrored = width < 0; // a text turned past 90 degrees about Y
                    if (mirrored) { left += width; width = -width; }
                    var dest = new XnaRectangle(
                        (int)MathF.Round(left), (int)MathF.Round(at.Y + (y + line.Size.Y - size.Y) * scale.Y),
                        (int)MathF.Round(width), (int)MathF.Round(size.Y * scale.Y));
                    context.Batch.Draw(s.Texture, dest, s.Region, tint, 0f, XnaVector2.Zero, mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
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
            && cached.Width == width && cached.Rich == text.RichText && cached.Bold == text.Bold)
            return cached.Layout;
        cached.Bold = text.Bold;
        cached.Source = text.Text;
        cached.Font = text.FontName;
        cached.Pixels = pixels;
        cached.Width = width;
        cached.Rich = text.RichText;
        cached.Sprites.Clear();
        cached.Layout = CanvasTextMarkup.Layout(context.Fonts, context.Textures, CanvasTextMarkup.ToLayoutText(text.Text, text.RichText), text.FontName, pixels, width, cached.Sprites, text.Bold);
        _ = cached.Layout.Size; // lay out now, so the inline sprites are known
        return cached.Layout;
    }
}
