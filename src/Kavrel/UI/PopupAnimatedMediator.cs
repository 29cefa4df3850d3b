using System.Numerics;

namespace Kavrel;

/// <summary>
/// A popup that pops open (scale to 1.05 of its resting scale while fading in, then settle back; 0.35 s with an
/// in-out quadratic ease over the whole opening), fades out when closed, and sits in front of a dimming backdrop
/// (<see cref="PopupShadowMediator"/>) that closes it when tapped unless <see cref="BlockClosing"/> is set.
/// Once its close has started the popup takes no more input: its raycasters are off and the backdrop has no
/// listeners left, so a second tap during the fade runs nothing. While it is still popping open, a tap on the
/// backdrop is the second half of the double tap that opened it and closes nothing.
/// </summary>
public class PopupAnimatedMediator<T> : PopupMediator<T> where T : class, IView
{
    private CanvasGroup? _canvasGroup;
    private Sequence? _currentSequence;
    private Sequence? _openingSequence;
    private Vector3 _initialScale;
    private PopupShadowMediator? _popupShadowMediator;
    protected bool BlockClosing;

    protected override void Init()
    {
        base.Init();
        if (UIgo == null) return;
        _canvasGroup = UIgo.GetComponent<CanvasGroup>();
        if (_canvasGroup == null) _canvasGroup = UIgo.AddComponent<CanvasGroup>();
        _initialScale = UIgo.Transform.LocalScale;
        _canvasGroup.Alpha = 0f;
        ShowShadow();
    }

    private void ShowShadow()
    {
        _popupShadowMediator = PopupManager.ShowPopUp<PopupShadowMediator>(string.Empty, null);
        if (_popupShadowMediator == null) return;
        var parent = PopupManager.BaseViewSettings != null ? PopupManager.BaseViewSettings.PopupParent : null;
        if (parent != null) _popupShadowMediator.SetParentAndSiblingIndex(parent, UIgo.Transform.GetSiblingIndex());
        _popupShadowMediator.AddClickListener(CloseIfNotBlocked);
    }

    protected override void StartInitAnimation()
    {
        if (_currentSequence != null && _currentSequence.IsActive()) _currentSequence.Kill();
        if (UIgo == null || _canvasGroup == null) return;
        var t = UIgo.Transform;
        _currentSequence = Tweens.Sequence()
            .Append(t.TweenLocalScale(_initialScale * 1.05f, 0.15f))
            .Join(_canvasGroup.TweenAlpha(1f, 0.15f))
            .Append(t.TweenLocalScale(_initialScale, 0.2f))
            .SetEase(Ease.InOutQuad);
        _openingSequence = _currentSequence;
    }

    /// <summary>Whether the opening pop is still running.</summary>
    protected bool IsOpening => _openingSequence is { } s && s.IsActive() && !s.IsComplete();

    protected override void StartCloseAnimation()
    {
        if (_currentSequence != null && _currentSequence.IsActive()) _currentSequence.Kill();
        if (UIgo == null || _canvasGroup == null)
        {
            _popupShadowMediator?.Destroy();
            OnCloseAnimationComplete();
            return;
        }
        foreach (var r in UIgo.GetComponentsInChildren<UIRaycaster>(includeInactive: true)) r.Enabled = false;
        _currentSequence = Tweens.Sequence()
            .AppendCallback(() => _popupShadowMediator?.Destroy())
            .Append(_canvasGroup.TweenAlpha(0f, 0.15f))
            .AppendCallback(OnCloseAnimationComplete)
            .SetEase(Ease.InOutQuad);
    }

    /// <summary>The backdrop's tap: closes the popup (through <see cref="PopupMediator{T}.Close"/>, overrides included) unless
    /// closing is blocked or the popup is still opening.</summary>
    public virtual void CloseIfNotBlocked()
    {
        if (!BlockClosing && !IsOpening) Close();
    }
}

/// <summary>The backdrop's view: the full-screen dimming image, the button that takes taps on it, and the faded group.</summary>
public class PopupShadowView : View
{
    public Image ShadowImage;
    public Button ShadowButton;
    public CanvasGroup CanvasGroup;
}

/// <summary>
/// The dimming backdrop behind an animated popup: fades in over 0.15 s when opened, out over 0.2 s when its popup
/// closes, then destroys its view. Its popup destroys it directly; it then leaves the popup stack silently.
/// </summary>
public class PopupShadowMediator : PopupMediator<PopupShadowView>
{
    protected override void Init()
    {
        base.Init();
        if (View != null && View.CanvasGroup)
        {
            View.CanvasGroup.Alpha = 0f;
            View.CanvasGroup.TweenAlpha(1f, 0.15f);
        }
    }

    protected override void StartCloseAnimation()
    {
        (PopupManager as PopUpManager)?.RemoveFromStack(this);
        if (View == null || !View.CanvasGroup || destroyed)
        {
            OnCloseAnimationComplete();
            return;
        }
        if (View.ShadowButton) View.ShadowButton.OnClick.RemoveAllListeners();
        Tweens.Kill(View.CanvasGroup);
        Tweens.Sequence()
            .Append(View.CanvasGroup.TweenAlpha(0f, 0.2f))
            .AppendCallback(OnCloseAnimationComplete);
    }

    /// <summary>Adds a tap action beside those already on the backdrop's button.</summary>
    public void AddClickListener(Action action)
    {
        if (View != null && View.ShadowButton) View.ShadowButton.OnClick.AddListener(action);
    }

    /// <summary>Moves the dimming image under <paramref name="parent"/> (keeping its world placement) at <paramref name="index"/>.</summary>
    public void SetParentAndSiblingIndex(Transform parent, int index)
    {
        if (View == null || !View.ShadowImage) return;
        var t = View.ShadowImage.Transform;
        t.SetParent(parent, worldPositionStays: true);
        t.SetSiblingIndex(index);
    }
}
