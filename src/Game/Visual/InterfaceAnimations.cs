using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Visual;

/// <summary>Fades its canvas group in from nothing over 0.3 seconds each time it is enabled.</summary>
public class AppearingCanvasGroupAnimation : Component
{
    public const float FadeSeconds = 0.3f;

    public CanvasGroup? _canvasGroup;

    [NonSerialized] private Tween? _fade;

    protected override void OnEnable()
    {
        if (_canvasGroup == null) return;
        _fade?.Kill();
        _canvasGroup.Alpha = 0f;
        _fade = _canvasGroup.TweenAlpha(1f, FadeSeconds);
    }
}

/// <summary>Moves a rectangle back and forth between where it starts and <see cref="endPosition"/>, endlessly,
/// each way taking <see cref="duration"/> seconds.</summary>
public class LoopRectAnimation : Component
{
    /// <summary>Its own rectangle when not set.</summary>
    public RectTransform? targetRectTransform;

    public Vector2 startPosition;

    public Vector2 endPosition;

    public float duration = 2f;

    public Ease easeType = Ease.InOutQuad;

    protected override void Start()
    {
        targetRectTransform ??= Transform as RectTransform;
        if (targetRectTransform == null) return;
        targetRectTransform.TweenAnchoredPosition(endPosition, duration).SetEase(easeType).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        if (targetRectTransform != null) Tweens.Kill(targetRectTransform);
    }
}
