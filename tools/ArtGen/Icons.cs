/*
 * Draws a padlock icon in layers from back to front, with all sizes scaled by s around (x, y).
 */
using SkiaSharp;

namespace Castellan.ArtGen;

/// <summary>Icons: currencies, speed-ups, building actions, quests, power and small marks.</summary>
public static partial class Icons
{
    public static void Padlock(SKCanvas c, float x, float y, float s)
    {
        using var shackle = new SKPath();
        // The sweep covers the oval's top half, so its ends meet the body's top edge at y - 0.7s.
        shackle.AddArc(new SKRect(x - s * 0.55f, y - s * 1.25f, x + s * 0.55f, y - s * 0.15f), 180, 180);
        // Drawn before the narrower steel, leaving a 0.07s ink rim on each side.
        using (var ink = Draw.StrokePaint(Pal.Ink, s * 0.34f)) c.DrawPath(shackle, ink);
        using (var steel = Draw.StrokePaint(Pal.Hex("#c9ccd2"), s * 0.2f)) c.DrawPath(shackle, steel);
        using var body = Draw.RoundRect(x - s * 0.8f, y - s * 0.7f, s * 1.6f, s * 1.3f, s * 0.22f);
        Draw.FillGrad(c, body, Pal.Gold.Shade(0.25f), Pal.GoldDark, new SKPoint(x, y - s * 0.7f), new SKPoint(x, y + s * 0.6f));
        Draw.Stroke(c, body, Pal.Ink, s * 0.1f);
        using var hole = Draw.Circle(x, y - s * 0.15f, s * 0.16f);
        Draw.Fill(c, hole, Pal.Ink);
        // Starts at the hole's centre so both merge into one keyhole.
        using var slot = Draw.RoundRect(x - s * 0.06f, y - s * 0.15f, s * 0.12f, s * 0.4f, s * 0.05f);
        Draw.Fill(c, slot, Pal.Ink);
    }
}
