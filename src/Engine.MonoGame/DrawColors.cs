using XnaColor = Microsoft.Xna.Framework.Color;

namespace Castellan.Engine.MonoGame;

/// <summary>Engine colours (straight alpha) in the drawing library's form.</summary>
public static class DrawColors
{
    /// <summary>Premultiplied, as the sprite batch's default blend expects.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Opaque, for clearing.</summary>
    public static XnaColor Opaque(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
