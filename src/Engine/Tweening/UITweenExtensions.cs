using System.Numerics;

namespace Castellan.Engine;

/// <summary>Ready-made tweens of interface values; each stops when its component is destroyed.</summary>
public static class UITweenExtensions
{
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.Col(g, () => g.Color, v => g.Color = v, end, duration);

    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        Tweens.Float(g, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), end, duration);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.Float(image, () => image.FillAmount, v => image.FillAmount = v, end, duration);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tweens.Float(group, () => group.Alpha, v => group.Alpha = v, end, duration);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.Vec2(rt, () => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rt, float end, float duration) =>
        Tweens.Float(rt, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, end, duration);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rt, float end, float duration) =>
        Tweens.Float(rt, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, end, duration);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect s, Vector2 end, float duration) =>
        Tweens.Vec2(s, () => s.NormalizedPosition, v => s.NormalizedPosition = v, end, duration);

    public static Tweener<float> TweenHorizontalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tweens.Float(s, () => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, end, duration);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        Tweens.Float(s, () => s.VerticalNormalizedPosition, v => s.VerticalNormalizedPosition = v, end, duration);
}
