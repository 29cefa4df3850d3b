using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Screens;
using Castellan.Game.Visual;

namespace Castellan.Game.Selectors;

/// <summary>
/// The tutorial's arrow on the map: the interface arrow's picture on a world-space canvas of its own, drawn above
/// the buildings and the icons over them. It takes no taps (its canvas has no raycaster), so a tap at its tip
/// reaches what it points at. The object's position is the tip.
/// </summary>
public static class OnMapSelectorTemplate
{
    /// <summary>Above the icons a player taps on buildings.</summary>
    public const int SortingOrder = BuildingViewTemplates.TapIconSortingOrder + 1;

    /// <summary>The arrow's length in world units, from its tip (the pulse adds a little).</summary>
    public const float Height = 1.2f;

    public static OnMapSelector Create()
    {
        var data = UISelectorTemplate.Read(null) ?? new UISelectorTemplate.Data();
        var size = data.ArrowSize is { Length: 2 } a ? new Vector2(a[0], a[1]) : new Vector2(72, 96);

        var root = SceneObject.CreateUI("OnMapSelector", null);
        var rt = (RectTransform)root.Transform;
        rt.Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, size);
        rt.LocalScale = new Vector3(BuildingViewTemplates.CanvasScale, BuildingViewTemplates.CanvasScale, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = SortingOrder;
        var selector = root.AddComponent<OnMapSelector>();

        // the picture points down; it stands on the tip, which is the root's position
        var arrow = UiKit.Image(root, "Arrow", data.ArrowSprite, UiKit.Centre, new Vector2(0, size.Y * UISelector.TipShare), size);
        arrow.RaycastTarget = false;
        var pulse = arrow.SceneObject.AddComponent<LoopRectAnimation>();
        pulse.startPosition = new Vector2(0, size.Y * UISelector.TipShare);
        pulse.endPosition = pulse.startPosition + new Vector2(0, data.PulseDistance);
        pulse.duration = data.PulseSeconds;
        selector.HintObject = root;
        return selector;
    }
}
