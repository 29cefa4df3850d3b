using Castellan.Engine;

namespace Castellan.Game.City;

/// <summary>
/// On a world-space canvas over a building: hides each of its texts while the city is zoomed out so far that the
/// text's glyphs would be smaller than <see cref="Legibility.MinimumGlyphPixels"/> on the screen as it is (the
/// title, level and timer of a building seen from afar), and shows it again when the camera comes closer. The bars,
/// icons and buttons stay, except a plate marked <see cref="TextBacking"/>: it goes while none of its texts shows.
/// A small window shows the same view in fewer pixels, so its texts go sooner.
/// </summary>
public sealed class ReadableWorldTexts : Component
{
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || camera.OrthographicSize <= 0) return;
        var pixelsPerUnit = Screen.Height / (2f * camera.OrthographicSize);
        var texts = GetComponentsInChildren<UIText>(includeInactive: true);
        foreach (var text in texts)
            text.Enabled = IsReadable(text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * pixelsPerUnit);
        foreach (var backing in GetComponentsInChildren<TextBacking>(includeInactive: true))
            if (backing.GetComponent<Image>() is { } plate) plate.Enabled = backing.BacksAShownText(texts);
    }

    public static bool IsReadable(float glyphPixels) => glyphPixels >= Legibility.MinimumGlyphPixels;
}

/// <summary>Marks a plate drawn only to back texts (a title's, a count's): the texts under the plate's parent. An empty
/// plate says nothing, so <see cref="ReadableWorldTexts"/> hides it with them.</summary>
public sealed class TextBacking : Component
{
    /// <summary>Whether one of <paramref name="texts"/> (the canvas's, gathered once a frame) stands shown under the
    /// plate's parent.</summary>
    public bool BacksAShownText(UIText[] texts)
    {
        var holder = Transform.Parent ?? Transform;
        foreach (var text in texts)
            if (text.Enabled && text.SceneObject.ActiveInHierarchy && text.Transform.IsChildOf(holder)) return true;
        return false;
    }
}
