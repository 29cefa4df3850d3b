using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Castellan.Engine.MonoGame;

/// <summary>
/// A blur made without shaders: the picture is halved twice with linear filtering (each halving averages four
/// pixels; a picture drawn smaller to begin with skips them), then blurred at a quarter of its size by passes of
/// four copies set diagonally apart by half a pixel more each pass (each copy, read between pixels, averages four
/// more), and drawn back up with linear filtering.
/// The result is a quarter-size picture meant to be drawn stretched over the original's place.
/// </summary>
public sealed class BlurFilter : IDisposable
{
    /// <summary>How far each pass sets its copies apart, in quarter-size pixels.</summary>
    public static readonly float[] PassOffsets = { 0.5f, 1.5f, 2.5f };

    /// <summary>Keeps the destination's alpha, so the picture stays opaque where it was.</summary>
    private static readonly BlendState s_average = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice _device;
    private RenderTarget2D? _half, _quarter, _pong;

    public BlurFilter(GraphicsDevice device) => _device = device;

    /// <summary>The size the blur works at for a picture of <paramref name="width"/> by <paramref name="height"/>
    /// pixels: each side halved twice.</summary>
    public static (int Width, int Height) WorkingSize(int width, int height) =>
        (Math.Max(1, Math.Max(1, width / 2) / 2), Math.Max(1, Math.Max(1, height / 2) / 2));

    /// <summary>Blurs <paramref name="source"/>, a picture of <paramref name="width"/> by <paramref name="height"/>
    /// pixels drawn at that size, or already at half of it or at <see cref="WorkingSize"/> (the halvings it has had
    /// are skipped), and returns the quarter-size result (owned by the filter, valid until the next call). Leaves its
    /// own last target bound: the caller binds the one it draws to next.</summary>
    public Texture2D Apply(RecordedBatch batch, Texture2D source, int width, int height)
    {
        int w2 = Math.Max(1, width / 2), h2 = Math.Max(1, height / 2);
        var (w4, h4) = WorkingSize(width, height);
        _quarter = Sized(_quarter, w4, h4);
        _pong = Sized(_pong, w4, h4);

        Texture2D from = source;
        if (from.Width > w2 || from.Height > h2)
        {
            _half = Sized(_half, w2, h2);
            Copy(batch, from, _half);
            from = _half;
        }
        if (from.Width > w4 || from.Height > h4)
        {
            Copy(batch, from, _quarter);
            from = _quarter;
        }
        foreach (var offset in PassOffsets)
        {
            var to = ReferenceEquals(from, _quarter) ? _pong : _quarter;
            Pass(batch, from, to, offset);
            from = to;
        }
        return from;
    }

    private RenderTarget2D Sized(RenderTarget2D? rt, int w, int h)
    {
        if (rt != null && rt.Width == w && rt.Height == h) return rt;
        rt?.Dispose();
        return new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private void Copy(RecordedBatch batch, Texture2D source, RenderTarget2D destination)
    {
        _device.SetRenderTarget(destination);
        _device.Viewport = new Viewport(0, 0, destination.Width, destination.Height);
        batch.Begin(BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(source, new XnaRectangle(0, 0, destination.Width, destination.Height), null, XnaColor.White);
        batch.End();
    }

    /// <summary>Four copies at (±offset, ±offset), averaged evenly (weights 1, 1/2, 1/3, 1/4 of the running blend).
    /// Each copy is drawn from a source rectangle a few pixels larger than the picture, so the clamped edge fills
    /// the border the shift would leave.</summary>
    private void Pass(RecordedBatch batch, Texture2D source, RenderTarget2D destination, float offset)
    {
        const int Margin = 4;
        _device.SetRenderTarget(destination);
        _device.Viewport = new Viewport(0, 0, destination.Width, destination.Height);
        var area = new XnaRectangle(-Margin, -Margin, source.Width + 2 * Margin, source.Height + 2 * Margin);
        var scale = new XnaVector2((float)destination.Width / source.Width, (float)destination.Height / source.Height);
        ReadOnlySpan<(float x, float y)> corners = stackalloc[] { (-1f, -1f), (1f, 1f), (1f, -1f), (-1f, 1f) };
        for (var i = 0; i < corners.Length; i++)
        {
            var at = new XnaVector2(-Margin + corners[i].x * offset, -Margin + corners[i].y * offset) * scale;
            batch.Begin(i == 0 ? BlendState.Opaque : s_average, SamplerState.LinearClamp);
            batch.Draw(source, at, area, new XnaColor(1f, 1f, 1f, 1f / (i + 1)), 0f, XnaVector2.Zero, scale);
            batch.End();
        }
    }

    public void Dispose()
    {
        _half?.Dispose();
        _quarter?.Dispose();
        _pong?.Dispose();
        _half = _quarter = _pong = null;
    }
}
