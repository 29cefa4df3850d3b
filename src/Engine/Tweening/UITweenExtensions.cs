/*
 * Builds tweens for interface components by handing Tweens.Float, Vec2 or Col an owner, a getter,
 * a setter, an end value and a duration. The lambdas capture nothing: they get the owner back as a
 * plain object and cast it, so each cast must match the type its extension method takes. Setters
 * write through the component's public properties, so clamping or events in those properties apply
 * at each step.
 */
using System.Numerics;

namespace Castellan.Engine;

/// <summary>Ready-made tweens of interface values; each stops when its component is destroyed.</summary>
public static class UITweenExtensions
{
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.Col(g, static o => ((Graphic)o).Color, static (o, v) => { var g = (Graphic)o; g.Color = v; }, end, duration);

    /// <summary>
    /// Rewrites only the alpha and reads the other channels afresh, so a colour changed meanwhile
    /// is kept. TweenColor writes alpha too; if both run on one graphic, the one advanced later in
    /// the frame decides it.
    /// </summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        Tweens.Float(g, static o => ((Graphic)o).Color.A, static (o, v) => { var g = (Graphic)o; g.Color = g.Color.WithAlpha(v); }, end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.Float(image, static o => ((Image)o).FillAmount, static (o, v) => { var image = (Image)o; image.FillAmount = v; }, end, duration);

    /// <summary>
    /// The group's setter clamps to 0..1, so a tween from 0 towards 2 shows full alpha from half of
    /// its eased progress on.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tweens.Float(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => { var group = (CanvasGroup)o; group.Alpha = v; }, end, duration);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Vec2(rt, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => { var rt = (RectTransform)o; rt.AnchoredPosition = v; }, end, duration);

    /// <summary>
    /// Reads the current position and replaces X alone, so it can run beside a Y tween on the same
    /// rectangle.
    /// </summary>
    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rt, float end, float duration) =>
        Tweens.Float(rt, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => { var rt = (RectTransform)o; rt.AnchoredPosition = rt.AnchoredPosition with { X = v }; }, end, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rt, float end, float duration) =>
        Tweens.Float(rt, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => { var rt = (RectTransform)o; rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }; }, end, duration);

    /// <summary>
    /// Sets both axes in one step; the end value is not clamped to 0..1 here.
    /// </summary>
    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect s, Vector2 end, float duration) =>
        Tweens.Vec2(s, static o => ((ScrollRect)o).NormalizedPosition, static (o, v) => { var s = (ScrollRect)o; s.NormalizedPosition = v; }, end, duration);

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tweens.Float(s, static o => ((ScrollRect)o).HorizontalNormalizedPosition, static (o, v) => { var s = (ScrollRect)o; s.HorizontalNormalizedPosition = v; }, end, duration);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tweens.Float(s, static o => ((ScrollRect)o).VerticalNormalizedPosition, static (o, v) => { var s = (ScrollRect)o; s.VerticalNormalizedPosition = v; }, end, duration);
}
