using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>
/// On a world-space canvas over a building: hides each of its texts while the city is zoomed out so far that the
/// text's glyphs would be smaller than <see cref="Legibility.MinimumGlyphPixels"/> on a screen 720 pixels high (the
/// title, level and timer of a building seen from afar), and shows it again when the camera comes closer. The bars,
/// icons and buttons stay.
/// </summary>
public sealed class ReadableWorldTexts : Component
{
    /// <summary>The screen height the glyph size is measured on.</summary>
    public const float ReferenceScreenHeight = 720f;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || camera.OrthographicSize <= 0) return;
        var pixelsPerUnit = ReferenceScreenHeight / (2f * camera.OrthographicSize);
        foreach (var text in GetComponentsInChildren<UIText>(includeInactive: true))
            text.Enabled = IsReadable(text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * pixelsPerUnit);
    }

    public static bool IsReadable(float glyphPixels) => glyphPixels >= Legibility.MinimumGlyphPixels;
}
