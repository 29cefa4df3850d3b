using Microsoft.Xna.Framework.Graphics;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// Something drawn in screen space after every camera has drawn the world (the canvas interface, debug text).
/// Drawers run each frame in ascending <see cref="Order"/>, then in the order they were added.
/// </summary>
public interface IOverlayDrawer
{
    int Order { get; }

    /// <summary>Draws onto the full back buffer. The batch is not begun: begin and end it with the states you need.</summary>
    void Draw(OverlayContext context);
}

/// <summary>What an overlay drawer gets: the device, a sprite batch, textures, fonts and the screen size in pixels.
/// Screen-space drawing uses the batch's own convention: origin at the top-left, y down.</summary>
public sealed class OverlayContext
{
    public OverlayContext(GraphicsDevice device, RecordedBatch batch, TextureCache textures, FontLibrary fonts)
    {
        Device = device;
        Batch = batch;
        Textures = textures;
        Fonts = fonts;
        ScreenWidth = device.PresentationParameters.BackBufferWidth;
        ScreenHeight = device.PresentationParameters.BackBufferHeight;
    }

    public GraphicsDevice Device { get; }

    public RecordedBatch Batch { get; }

    public TextureCache Textures { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Size of what is drawn to this frame, in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>Begins the batch with the states the world drawing uses: premultiplied alpha blend, linear clamp,
    /// no depth, no culling (so mirrored sprites show).</summary>
    public void BeginDefault(Microsoft.Xna.Framework.Matrix? transform = null, RasterizerState? rasterizer = null)
    {
        Batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, rasterizer, transform);
    }
}

/// <summary>The overlay drawers of a window, kept in drawing order.</summary>
public sealed class OverlayList
{
    private readonly List<(IOverlayDrawer drawer, long seq)> _drawers = new();
    private long _seq;

    public IReadOnlyList<IOverlayDrawer> Drawers => _drawers.Select(d => d.drawer).ToList();

    public void Add(IOverlayDrawer drawer)
    {
        if (_drawers.Any(d => ReferenceEquals(d.drawer, drawer))) return;
        _drawers.Add((drawer, _seq++));
        _drawers.Sort((a, b) => a.drawer.Order != b.drawer.Order ? a.drawer.Order.CompareTo(b.drawer.Order) : a.seq.CompareTo(b.seq));
    }

    public bool Remove(IOverlayDrawer drawer) => _drawers.RemoveAll(d => ReferenceEquals(d.drawer, drawer)) > 0;

    internal void DrawAll(OverlayContext context)
    {
        foreach (var (drawer, _) in _drawers.ToArray())
        {
            try { drawer.Draw(context); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                try { context.Batch.End(); } catch (InvalidOperationException) { } // left begun by the failed drawer
            }
        }
    }
}
