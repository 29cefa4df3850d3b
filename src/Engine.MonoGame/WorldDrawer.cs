using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Draws the world: every enabled camera from low depth to high, each into its viewport (cleared with its
/// background colour when it clears), with the visible sprite renderers, tilemaps, meshes and world texts whose object layer is in
/// the camera's culling mask, back to front by sorting layer, then order, then (for a camera that sorts along an
/// axis) farther along the axis first, then distance (larger Z first), ties in creation order. A sprite with a shown
/// <see cref="SpriteOutline"/> gets its silhouette drawn a few pixels out in each direction under it (and its rim
/// farther out under that). Sprites and silhouettes draw from the copies in a <see cref="SpriteAtlas"/>, so sprites
/// sorted by height do not switch textures at every sprite.
/// </summary>
public sealed class WorldDrawer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly RecordedBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly List<SpritePiece> _pieces = new();
    private readonly List<Visible> _visible = new();
    private readonly MeshDrawer _meshes;
    private readonly Silhouettes _silhouettes;
    private readonly SpriteAtlas _atlas;

    /// <summary>A renderer to draw with what it sorts by (a sprite's world placement is kept by its transform).</summary>
    private readonly record struct Visible(Renderer R, int Index, int Layer, int Order, float Along, float Z);

    /// <summary>Back to front: sorting layer, order, farther along the sort axis (higher up, for the y axis) first,
    /// larger Z first, then the order found. A struct, so the sort calls it without a delegate.</summary>
    private readonly struct BackToFront : IComparer<Visible>
    {
        public int Compare(Visible a, Visible b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Along.CompareTo(a.Along);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    public WorldDrawer(GraphicsDevice device, RecordedBatch batch, TextureCache textures, FontLibrary fonts)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _fonts = fonts;
        _meshes = new MeshDrawer(device, textures);
        _silhouettes = new Silhouettes(device);
        _atlas = new SpriteAtlas(device);
        _screenDraws = new CameraDraws(device);
        _drawMesh = _meshes.Draw;
    }

    /// <summary>Sprites and texts drawn in the last frame (over all cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Draws every camera: first those with a target texture, each into its own picture (blurred as well when a
    /// raw image shows it through the blur shader), then the others into the current target of
    /// <paramref name="screenW"/> by <paramref name="screenH"/> pixels, unless <paramref name="drawScreenCameras"/>
    /// is false (something hides the whole screen): then the target is only cleared.
    /// </summary>
    public void Draw(int screenW, int screenH, bool drawScreenCameras = true)
    {
        DrawnLastFrame = 0;
        var cameras = Camera.AllEnabled;
        // every renderer, gone ones too: whether each is there and shows is asked once, where the cameras collect what they draw
        var renderers = Runtime.AllRenderers;
        if (_screenTargets.Length != _device.RenderTargetCount) _screenTargets = new RenderTargetBinding[_device.RenderTargetCount];
        _device.GetRenderTargets(_screenTargets);
        var drewOffscreen = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not { } texture) continue;
            if (DrawIntoTexture(camera, texture, renderers)) drewOffscreen = true;
        }
        if (drewOffscreen) _device.SetRenderTargets(_screenTargets);
        _device.Viewport = new Viewport(0, 0, screenW, screenH);
        var full = _device.Viewport;
        var drewScreen = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture != null || !drawScreenCameras) continue;
            var vp = camera.Viewport;
            var x = (int)MathF.Round(vp.X * screenW);
            var w = (int)MathF.Round(vp.Width * screenW);
            var h = (int)MathF.Round(vp.Height * screenH);
            var y = screenH - (int)MathF.Round(vp.Y * screenH) - h; // the device's viewport runs from the top
            var rect = XnaRectangle.Intersect(new XnaRectangle(x, y, w, h), new XnaRectangle(0, 0, screenW, screenH));
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            if (!drewScreen && (rect.Width < screenW || rect.Height < screenH)) _device.Clear(XnaColor.Black);
            drewScreen = true;
            _device.Viewport = new Viewport(rect);
            if (camera.ClearBackground) ClearViewport(camera.BackgroundColor, rect, screenW, screenH);
            // nothing keeps a window camera's list: its draws go straight to the batch
            ListCamera(camera, renderers, rect.Width, rect.Height, _screenDraws, direct: true);
        }
        if (!drewScreen) _device.Clear(XnaColor.Black);
        _device.Viewport = full;
    }

    private readonly CameraDraws _screenDraws;
    private readonly Action<CameraDraws.MeshDraw> _drawMesh;

    /// <summary>Pictures of cameras with a target texture drawn so far, and those kept from the frame before because
    /// the camera drew the same as then.</summary>
    public int PicturesDrawn { get; private set; }

    public int PicturesKept { get; private set; }
    private RenderTargetBinding[] _screenTargets = Array.Empty<RenderTargetBinding>();

    /// <summary>The picture a camera drew into its target texture this frame, or null before it drew.
    /// <paramref name="blurred"/> asks for its blurred copy (made when a raw image shows it blurred).</summary>
    public static Texture2D? PictureOf(RenderTexture texture, bool blurred) =>
        texture.BackendHandle is CameraPicture p ? (blurred ? p.Blurred ?? p.Target : p.Target) : null;

    /// <summary>What the window keeps for a camera's target texture.</summary>
    private sealed class CameraPicture : IDisposable
    {
        public required RenderTarget2D Target;
        public BlurFilter? Blur;
        public Texture2D? Blurred;

        /// <summary>What the picture in <see cref="Target"/> (and <see cref="Blurred"/>) was drawn from, and the list
        /// this frame's drawing is put in before it is compared with that.</summary>
        public required CameraDraws Drawn, Next;
        public PictureKey Key;
        public bool HasPicture;

        public void Dispose()
        {
            Target.Dispose();
            Blur?.Dispose();
        }
    }

    private readonly List<CameraPicture> _pictures = new();

    /// <summary>Everything but the draws that decides a camera's picture: its size, background, sampling, whether it is
    /// blurred (at what size), the target it is in, and the atlas pages' contents (a page that took a new copy since).</summary>
    private readonly record struct PictureKey(RenderTarget2D Target, int Width, int Height, XnaColor Background, SamplerState Sampler,
        bool Blurred, int BlurWidth, int BlurHeight, int AtlasVersion);

    /// <summary>Draws a camera's picture into its target texture, blurred as well when it is shown only blurred, unless
    /// the picture there already is what the camera draws this frame. True when it drew (and left another target bound).</summary>
    private bool DrawIntoTexture(Camera camera, RenderTexture texture, List<Renderer> renderers)
    {
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        // a picture only ever shown blurred is drawn at a quarter of its size, the size the blur works at: its
        // halvings would average away the detail anyway, as the art's smaller mip levels do when drawn that small
        var onlyBlurred = ShownOnlyBlurred(texture);
        if (onlyBlurred) (w, h) = BlurFilter.WorkingSize(w, h);
        if (texture.BackendHandle is not CameraPicture picture || picture.Target.IsDisposed)
        {
            picture = new CameraPicture { Target = NewTarget(w, h), Drawn = new CameraDraws(_device), Next = new CameraDraws(_device) };
            _pictures.Add(picture);
            texture.BackendHandle = picture;
        }
        else if (picture.Target.Width != w || picture.Target.Height != h)
        {
            picture.Target.Dispose();
            picture.Target = NewTarget(w, h);
        }
        var draws = picture.Next;
        draws.Clear();
        ListCamera(camera, renderers, w, h, draws);
        var background = camera.ClearBackground ? DrawColors.Opaque(camera.BackgroundColor) : XnaColor.Transparent;
        var key = new PictureKey(picture.Target, w, h, background, _sampler, onlyBlurred, texture.Width, texture.Height, _atlas.Version);
        // the texture still holds the picture of the same draws: drawing it again would give the same pixels
        if (picture.HasPicture && key == picture.Key && draws.SameAs(picture.Drawn) && !draws.ReadsDrawnTexture)
        {
            PicturesKept++;
            return false;
        }
        (picture.Drawn, picture.Next) = (draws, picture.Drawn);
        picture.Key = key;
        picture.HasPicture = true;
        PicturesDrawn++;
        _device.SetRenderTarget(picture.Target);
        _device.Viewport = new Viewport(0, 0, w, h);
        _device.Clear(background);
        draws.Submit(_batch, BlendState.AlphaBlend, _sampler, _drawMesh);
        picture.Blurred = null;
        if (onlyBlurred)
        {
            picture.Blur ??= new BlurFilter(_device);
            picture.Blurred = picture.Blur.Apply(_batch, picture.Target, texture.Width, texture.Height);
        }
        return true;
    }

    private RenderTarget2D NewTarget(int w, int h) =>
        new(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>Whether raw images show <paramref name="texture"/>, every one of them through the blur shader.</summary>
    private static bool ShownOnlyBlurred(RenderTexture texture)
    {
        var blurred = false;
        var raws = RawImage.AllEnabled;
        for (var i = 0; i < raws.Count; i++)
        {
            var raw = raws[i];
            if (!ReferenceEquals(raw.Texture, texture) || !raw.IsActiveAndEnabled) continue;
            if (raw.Material?.Shader != RawImage.BlurShader) return false;
            blurred = true;
        }
        return blurred;
    }

    /// <summary>Frees the pictures of the cameras' target textures and the sprite atlas.</summary>
    public void Dispose()
    {
        foreach (var p in _pictures) p.Dispose();
        _pictures.Clear();
        _atlas.Dispose();
    }

    private void ClearViewport(Color color, XnaRectangle rect, int screenW, int screenH)
    {
        if (rect.X == 0 && rect.Y == 0 && rect.Width == screenW && rect.Height == screenH)
        {
            _device.Clear(DrawColors.Opaque(color));
            return;
        }
        _batch.Begin(BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_textures.White, new XnaRectangle(0, 0, rect.Width, rect.Height), null, DrawColors.Opaque(color));
        _batch.End();
    }

    /// <summary>
    /// What a camera draws, back to front: visible sprite renderers (with a sprite), tilemaps (with tiles to draw)
    /// and world texts (with text) on
    /// a layer of its culling mask, sorted by sorting layer, then order, then (sorting along an axis) farther along the
    /// camera's axis first, then larger Z first, ties in the given order.
    /// Sprites that are not turned are skipped when they lie outside the camera's view.
    /// </summary>
    public static void CollectVisible(Camera camera, IReadOnlyList<Renderer> renderers, List<Renderer> into)
    {
        CopyOut(camera, renderers as List<Renderer> ?? renderers.ToList(), into);
    }

    /// <summary>What every live renderer's camera draws, as the window draws it (the same as
    /// <see cref="CollectVisible(Camera, IReadOnlyList{Renderer}, List{Renderer})"/> over all of them): only the
    /// renderers that can show are walked, listed again after a change that may show or hide one.</summary>
    public static void CollectVisible(Camera camera, List<Renderer> into)
    {
        CopyOut(camera, Runtime.AllRenderers, into);
    }

    private static void CopyOut(Camera camera, List<Renderer> renderers, List<Renderer> into)
    {
        CollectVisible(camera, renderers, s_collected);
        into.Clear();
        foreach (var v in s_collected) into.Add(v.R);
        s_collected.Clear();
    }

    private static readonly List<Visible> s_collected = new();

    /// <summary>The places in <see cref="Runtime.AllRenderers"/> of the renderers that can show (enabled, active in
    /// their hierarchy, not destroyed, in a loaded scene), as they were at <see cref="s_shownAt"/>; every other
    /// question of <see cref="CollectVisible(Camera, List{Renderer}, List{Visible})"/> is still asked each frame.</summary>
    private static readonly List<int> s_shown = new();
    private static int s_shownAt;
    private static int s_shownCount = -1;

    /// <summary>Renderers the last listings walked (every one given, or only those that can show), for tests and benchmarks.</summary>
    public static int RenderersWalked { get; private set; }

    private static bool CanShow(Renderer r) => r != null && r.Enabled && Runtime.IsFindable(r) && r.IsActiveAndEnabled;

    private static void CollectVisible(Camera camera, List<Renderer> renderers, List<Visible> into)
    {
        var world = camera.WorldRect;
        var mask = camera.CullingMask;
        // listed and sorted in place: the list is the caller's, so a frame copies nothing
        var keyed = into;
        keyed.Clear();
        var byAxis = camera.TransparencySortMode == TransparencySortMode.CustomAxis;
        var axis = camera.TransparencySortAxis;
        // counted once: nothing made while the world is drawn is drawn before the next frame
        var count = renderers.Count;
        var all = ReferenceEquals(renderers, Runtime.AllRenderers);
        if (all && (s_shownAt != Runtime.s_shownVersion || s_shownCount != count))
        {
            s_shown.Clear();
            for (var i = 0; i < count; i++)
                if (CanShow(renderers[i])) s_shown.Add(i);
            s_shownAt = Runtime.s_shownVersion;
            s_shownCount = count;
        }
        var walked = all ? s_shown.Count : count;
        RenderersWalked = walked;
        for (var k = 0; k < walked; k++)
        {
            var i = all ? s_shown[k] : k;
            var r = renderers[i];
            // the cheap questions first: whether it shows walks up its hierarchy
            if (r == null || !r.Enabled || !Runtime.IsFindable(r)) continue;
            var layer = r.SceneObject.Layer;
            if (layer is < 0 or > 31 || (mask & (1 << layer)) == 0) continue;
            if (r is SpriteRenderer sr)
            {
                if (sr.Sprite == null || sr.Color.A <= 0 || !sr.IsVisible) continue;
                if (sr.Transform.Rotation == 0 && !Overlaps(sr.Bounds, world)) continue;
            }
            else if (!r.IsVisible) continue;
            else if (r is WorldText wt)
            {
                if (string.IsNullOrEmpty(wt.Text) || wt.Color.A <= 0) continue;
            }
            else if (r is TilemapRenderer tr)
            {
                if (!tr.HasTilesToDraw) continue;
            }
            else if (r is MeshRenderer mr)
            {
                if (MeshDrawer.MeshOf(mr) == null) continue;
            }
            else continue;
            var at = r.SortingPosition;
            keyed.Add(new Visible(r, i, r.SortingLayerIndex, r.SortingOrder, byAxis ? Vector3.Dot(at, axis) : 0f, at.Z));
        }
        // every key differs (the index last), so the order does not depend on the sort's own
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keyed).Sort(default(BackToFront));
    }

    /// <summary>Lists what a camera of <paramref name="pixelW"/> by <paramref name="pixelH"/> pixels draws into
    /// <paramref name="into"/>, and picks the sampling of its art (<see cref="_sampler"/>).</summary>
    private void ListCamera(Camera camera, List<Renderer> renderers, int pixelW, int pixelH, CameraDraws into, bool direct = false)
    {
        CollectVisible(camera, renderers, _visible);
        if (_visible.Count == 0) return;
        var world = camera.WorldRect;
        var view = new CameraView(world, pixelW, pixelH);
        _sampler = WorldSampler(view.PixelsPerUnit);
        if (direct) into.BeginDirect(_batch, BlendState.AlphaBlend, _sampler, _drawMesh);
        try { List(view, world, into); }
        finally { if (direct) into.EndDirect(); }
    }

    private void List(CameraView view, Rect world, CameraDraws into)
    {
        foreach (var v in _visible)
        {
            var r = v.R;
            try
            {
                if (r is SpriteRenderer sr) DrawSprite(sr, view, into);
                else if (r is WorldText wt) DrawText(wt, view, into);
                else if (r is TilemapRenderer tr) TilemapDrawer.Draw(into, _textures, tr, world, view.ToPixels, view.PixelsPerUnit);
                else if (r is MeshRenderer mr) _meshes.Add(mr, world, into);
                DrawnLastFrame++;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Log.Error($"Could not draw {r.SceneObject.Name}: {ex.Message}");
            }
        }
        _visible.Clear();
    }

    private SamplerState _sampler = SamplerState.LinearClamp;

    /// <summary>The art's usual pixels per world unit.</summary>
    public const float ArtPixelsPerUnit = 128f;

    private static readonly SamplerState[] s_samplers = new SamplerState[9];

    /// <summary>
    /// How the world's mipmapped art is sampled for a camera showing <paramref name="pixelsPerUnit"/> screen pixels
    /// per world unit: trilinear, with the smaller levels held back (a bias down to -1) while the art is drawn at
    /// 50% of its size or more, so a camera near the art's own scale keeps it sharp and only a zoomed-out one
    /// blends in the smaller levels.
    /// </summary>
    public static SamplerState WorldSampler(float pixelsPerUnit)
    {
        var bias = MipBias(pixelsPerUnit);
        var i = (int)MathF.Round(-bias * (s_samplers.Length - 1));
        return s_samplers[i] ??= new SamplerState
        {
            Filter = Microsoft.Xna.Framework.Graphics.TextureFilter.Linear,
            AddressU = TextureAddressMode.Clamp,
            AddressV = TextureAddressMode.Clamp,
            AddressW = TextureAddressMode.Clamp,
            MipMapLevelOfDetailBias = -(float)i / (s_samplers.Length - 1),
        };
    }

    /// <summary>0 when the art shows at half its size or less, -1 at its own size or more, in between linearly.</summary>
    public static float MipBias(float pixelsPerUnit) => -Math.Clamp((pixelsPerUnit / ArtPixelsPerUnit - 0.5f) / 0.5f, 0f, 1f);

    private static bool Overlaps(Bounds b, Rect world) =>
        b.Max.X >= world.X && b.Min.X <= world.XMax && b.Max.Y >= world.Y && b.Min.Y <= world.YMax;

    /// <summary>World to viewport pixels (origin top-left, y down).</summary>
    private readonly record struct CameraView(Rect World, int PixelW, int PixelH)
    {
        public float PixelsPerUnit => PixelH / World.Height;

        public XnaVector2 ToPixels(Vector3 p) =>
            new((p.X - World.X) / World.Width * PixelW, (1f - (p.Y - World.Y) / World.Height) * PixelH);
    }

    private void DrawSprite(SpriteRenderer sr, CameraView view, CameraDraws into)
    {
        var placed = sr.Transform;
        var sprite = sr.Sprite!;
        var texture = _textures.Get(sprite.Texture);
        if (texture == null) return;
        // the atlas page carries its own mip levels; a texture too large for it is drawn from its mipmapped copy
        var from = _atlas.Of(texture);
        if (ReferenceEquals(from.Texture, texture)) from = (_textures.GetWorld(sprite.Texture)!, from.Offset);
        var scale = placed.LossyScale;
        var size = sr.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var unitsPerPixel = MathF.Abs(scale.Y) / sprite.PixelsPerUnit;
        _pieces.Clear();
        SpriteGeometry.Pieces(sprite, sr.DrawMode, size, unitsPerPixel, _pieces);
        var fx = (scale.X < 0) ^ sr.FlipX ? -1f : 1f;
        var fy = (scale.Y < 0) ^ sr.FlipY ? -1f : 1f;
        var ppu = view.PixelsPerUnit;
        var pivot = new Vector2(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y);
        var at = view.ToPixels(placed.Position);
        var rotation = -placed.Rotation * Mathf.Deg2Rad;
        var color = DrawColors.Premultiplied(sr.Color);
        if (sr.SceneObject.GetComponent<SpriteOutline>() is { IsDrawn: true } outline)
        {
            var silhouette = _atlas.Of(_silhouettes.Of(texture));
            if (outline.EdgeColor.A > 0 && outline.EdgeWidth > 0)
            {
                var edge = DrawColors.Premultiplied(outline.EdgeColor.WithAlpha(outline.EdgeColor.A * sr.Color.A));
                foreach (var direction in s_outlineDirections)
                    DrawPieces(into, silhouette, pivot, ppu, at + direction * (outline.Thickness + outline.EdgeWidth), rotation, fx, fy, edge);
            }
            var tint = DrawColors.Premultiplied(outline.Color.WithAlpha(outline.Color.A * sr.Color.A));
            foreach (var direction in s_outlineDirections)
                DrawPieces(into, silhouette, pivot, ppu, at + direction * outline.Thickness, rotation, fx, fy, tint);
        }
        DrawPieces(into, from, pivot, ppu, at, rotation, fx, fy, color);
    }

    private void DrawPieces(CameraDraws into, (Texture2D Texture, Microsoft.Xna.Framework.Point Offset) from, Vector2 pivot, float ppu, XnaVector2 at, float rotation, float fx, float fy, XnaColor color)
    {
        foreach (var piece in _pieces)
        {
            var local = new Rect((piece.Local.X - pivot.X) * ppu, (piece.Local.Y - pivot.Y) * ppu, piece.Local.Width * ppu, piece.Local.Height * ppu);
            var source = new Rect(piece.Source.X + from.Offset.X, piece.Source.Y + from.Offset.Y, piece.Source.Width, piece.Source.Height);
            DrawPiece(into, from.Texture, source, local, at, rotation, fx, fy, color);
        }
    }

    /// <summary>Where the silhouette copies of an outline go: <paramref name="thickness"/> pixels out in the eight
    /// directions (the diagonals a little closer, so the outline is round).</summary>
    public static XnaVector2[] OutlineOffsets(float thickness) => s_outlineDirections.Select(d => d * thickness).ToArray();

    private const float Diagonal = 0.7071f;

    private static readonly XnaVector2[] s_outlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(Diagonal, Diagonal), new(-Diagonal, Diagonal), new(Diagonal, -Diagonal), new(-Diagonal, -Diagonal),
    ];

    /// <summary>
    /// Draws one piece: <paramref name="local"/> is in pixels relative to <paramref name="at"/> with y up, before
    /// mirroring by the signs <paramref name="fx"/>, <paramref name="fy"/> and turning by <paramref name="rotation"/>
    /// (radians, clockwise on screen).
    /// </summary>
    public static void DrawPiece(RecordedBatch batch, Texture2D texture, Rect source, Rect local, XnaVector2 at, float rotation, float fx, float fy, XnaColor color)
    {
        if (!PieceDraw(source, local, fx, fy, out var from, out var origin, out var scale)) return;
        batch.Draw(texture, at, from, color, rotation, origin, scale);
    }

    /// <summary><see cref="DrawPiece(RecordedBatch, Texture2D, Rect, Rect, XnaVector2, float, float, float, XnaColor)"/> into a camera's list.</summary>
    public static void DrawPiece(CameraDraws into, Texture2D texture, Rect source, Rect local, XnaVector2 at, float rotation, float fx, float fy, XnaColor color)
    {
        if (!PieceDraw(source, local, fx, fy, out var from, out var origin, out var scale)) return;
        into.Add(new CameraDraws.SpriteDraw(texture, at, from, color, rotation, origin, scale, SpriteEffects.None, 0f));
    }

    /// <summary>The source rectangle (whole pixels), origin and scale a piece is drawn with; false when it draws nothing.</summary>
    private static bool PieceDraw(Rect source, Rect local, float fx, float fy, out XnaRectangle from, out XnaVector2 origin, out XnaVector2 scale)
    {
        var sx0 = (int)MathF.Round(source.X);
        var sy0 = (int)MathF.Round(source.Y);
        var sw = (int)MathF.Round(source.XMax) - sx0;
        var sh = (int)MathF.Round(source.YMax) - sy0;
        from = new XnaRectangle(sx0, sy0, sw, sh);
        origin = scale = default;
        if (sw <= 0 || sh <= 0 || local.Width <= 0 || local.Height <= 0) return false;
        var kx = local.Width / sw;
        var ky = local.Height / sh;
        origin = new XnaVector2(-local.X / kx, (local.Y + local.Height) / ky);
        scale = new XnaVector2(kx * fx, ky * fy);
        return true;
    }

    /// <summary>Draws a sprite into a screen rectangle (pixels, origin top-left), simple, sliced or tiled;
    /// <paramref name="pixelsPerSourcePixel"/> sizes its border and tiles.</summary>
    public static void DrawSpriteInRect(RecordedBatch batch, TextureCache textures, Sprite sprite, XnaRectangle dest, XnaColor color,
        SpriteDrawMode mode = SpriteDrawMode.Simple, float pixelsPerSourcePixel = 1f, List<SpritePiece>? scratch = null)
    {
        var texture = textures.Get(sprite.Texture);
        if (texture == null || dest.Width <= 0 || dest.Height <= 0) return;
        var pieces = scratch ?? new List<SpritePiece>();
        pieces.Clear();
        SpriteGeometry.Pieces(sprite, mode, new Vector2(dest.Width, dest.Height), pixelsPerSourcePixel, pieces);
        var at = new XnaVector2(dest.X, dest.Bottom);
        foreach (var p in pieces) DrawPiece(batch, texture, p.Source, p.Local, at, 0f, 1f, 1f, color);
    }

    private void DrawText(WorldText wt, CameraView view, CameraDraws into)
    {
        var ppu = view.PixelsPerUnit;
        var scale = wt.Transform.LossyScale;
        var pixelSize = wt.FontSize * MathF.Abs(scale.Y) * ppu;
        if (pixelSize < 1f) return;
        var requested = MathF.Round(Math.Clamp(pixelSize, 4f, 256f));
        var font = _fonts.GetFont(wt.FontName, requested);
        if (font == null) return;
        var (text, colors) = RichText.Parse(wt.Text, wt.Color);
        if (text.Length == 0) return;
        var k = pixelSize / requested;
        var drawScale = new XnaVector2(k * (scale.X < 0 ? -1 : 1) * MathF.Abs(scale.X) / MathF.Max(1e-6f, MathF.Abs(scale.Y)), k);
        DrawTextBlock(into, font, text, colors, view.ToPixels(wt.Transform.Position), -wt.Transform.Rotation * Mathf.Deg2Rad, drawScale, wt.Alignment);
    }

    /// <summary>
    /// Draws lines of text centred vertically on <paramref name="at"/>, each line aligned on its own;
    /// <paramref name="colors"/> has one colour per character of <paramref name="text"/> (as <see cref="RichText.Parse"/> gives).
    /// </summary>
    public static void DrawTextBlock(FontStashSharp.Interfaces.IFontStashRenderer renderer, FontStashSharp.SpriteFontBase font, string text, IReadOnlyList<Color> colors,
        XnaVector2 at, float rotation, XnaVector2 scale, TextAlignment alignment)
    {
        var lines = text.Split('\n');
        var blockHeight = font.MeasureString(text).Y;
        var start = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var lineColors = DrawColorsFor(line, colors, start);
            start += lines[i].Length + 1;
            if (line.Length == 0) continue;
            var width = font.MeasureString(line).X;
            var originX = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => width, _ => width / 2f };
            font.DrawText(renderer, line, at, lineColors, rotation, new XnaVector2(originX, blockHeight / 2f - i * font.LineHeight), scale);
        }
    }

    /// <summary>The font takes one colour per glyph it draws: white space takes none, a surrogate pair one.</summary>
    private static XnaColor[] DrawColorsFor(string line, IReadOnlyList<Color> colors, int offset)
    {
        var list = new List<XnaColor>(line.Length);
        for (var j = 0; j < line.Length; j++)
        {
            if (char.IsLowSurrogate(line[j]) || char.IsWhiteSpace(line[j])) continue;
            var c = offset + j < colors.Count ? colors[offset + j] : Color.White;
            list.Add(DrawColors.Premultiplied(c));
        }
        return list.ToArray();
    }
}
