using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Visual;

namespace Castellan.Game.Selectors;

/// <summary>One placement per side: x and y an anchored position, z a rotation in degrees.</summary>
[Serializable]
public class UIOffset
{
    public Vector3 RightOffset;
    public Vector3 LeftOffset;
    public Vector3 TopOffset;
    public Vector3 BottomOffset;
    public Vector3 RightTopOffset;
    public Vector3 LeftTopOffset;
    public Vector3 RightBottomOffset;
    public Vector3 LeftBottomOffset;

    /// <summary>The entry of <paramref name="side"/>; zero for <see cref="SelectSide.None"/>.</summary>
    public Vector3 Get(SelectSide side) => side switch
    {
        SelectSide.Right => RightOffset,
        SelectSide.Left => LeftOffset,
        SelectSide.Top => TopOffset,
        SelectSide.Bottom => BottomOffset,
        SelectSide.RightTop => RightTopOffset,
        SelectSide.LeftTop => LeftTopOffset,
        SelectSide.RightBottom => RightBottomOffset,
        SelectSide.LeftBottom => LeftBottomOffset,
        _ => Vector3.Zero,
    };
}

/// <summary>
/// The pulsing arrow, with an optional hint text, that sits on an interface button and follows it. It fades
/// in each time it is enabled.
/// </summary>
public class UISelector : Component
{
    public const float FadeInSeconds = 0.3f;

    [SerializeField] private RectTransform? _arrowContainer;
    [SerializeField] private RectTransform? _textContainer;
    [SerializeField] private UIText? _text;
    [SerializeField] private RectTransform? _textPlate;
    [SerializeField] private CanvasGroup? _canvasGroup;
    /// <summary>The arrow's pulsing motion.</summary>
    [SerializeField] private LoopRectAnimation? _loopRectAnimation;
    public UIOffset CursorOffset = new();
    public UIOffset TextOffset = new();
    [NonSerialized] private RectTransform? _followRect;

    public RectTransform RectTransform => (Transform as RectTransform)!;

    public RectTransform? ArrowContainer { get => _arrowContainer; set => _arrowContainer = value; }
    public RectTransform? TextContainer { get => _textContainer; set => _textContainer = value; }
    public UIText? Text { get => _text; set => _text = value; }

    /// <summary>The dark plate under the hint's words, fitted round them.</summary>
    public RectTransform? TextPlate { get => _textPlate; set => _textPlate = value; }
    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }
    public LoopRectAnimation? LoopRectAnimation { get => _loopRectAnimation; set => _loopRectAnimation = value; }

    /// <summary>The rectangle the arrow follows, or none.</summary>
    public RectTransform? FollowRect => _followRect;

    /// <summary>Places the arrow and the hint on their sides of <paramref name="rect"/> and starts following its centre.</summary>
    public void Setup(SelectSide cursorSide, SelectSide textSide, string? text, RectTransform? rect)
    {
        if (_arrowContainer != null)
        {
            var cursor = CursorOffset.Get(cursorSide);
            _arrowContainer.AnchoredPosition = new Vector2(cursor.X, cursor.Y);
            _arrowContainer.LocalRotation = cursor.Z;
        }
        if (_textContainer != null)
        {
            if (string.IsNullOrEmpty(text))
            {
                _textContainer.SceneObject.SetActive(false);
            }
            else
            {
                _textContainer.SceneObject.SetActive(true);
                // Hint texts sit only beside the four edges.
                var offset = textSide is SelectSide.Right or SelectSide.Top or SelectSide.Bottom or SelectSide.Left
                    ? TextOffset.Get(textSide)
                    : Vector3.Zero;
                _textContainer.AnchoredPosition = new Vector2(offset.X, offset.Y);
                if (_text != null) _text.Text = text;
                FitPlate();
            }
        }
        _followRect = rect;
        Follow();
    }

    /// <summary>The plate a little wider and taller than the words, never wider than the hint's box.</summary>
    private void FitPlate()
    {
        if (_textPlate == null || _text == null || _textContainer == null) return;
        var box = _textContainer.SizeDelta;
        var width = MathF.Min(box.X, _text.PreferredWidth + PlatePadding.X);
        var height = MathF.Min(box.Y, _text.PreferredHeight + PlatePadding.Y);
        _textPlate.SizeDelta = new Vector2(width, height);
    }

    /// <summary>What the plate adds round the words, in reference pixels.</summary>
    public static readonly Vector2 PlatePadding = new(48, 20);

    public void EnableLoopAnimation(bool enable)
    {
        if (_loopRectAnimation == null) return;
        _loopRectAnimation.Enabled = enable;
        if (enable) return;
        // A pulse already under way stops where it began.
        var target = _loopRectAnimation.targetRectTransform ?? _loopRectAnimation.Transform as RectTransform;
        if (target == null) return;
        Tweens.Kill(target);
        target.AnchoredPosition = _loopRectAnimation.startPosition;
    }

    protected override void OnEnable()
    {
        UILayout.LaidOut += Follow;
        if (_canvasGroup == null) return;
        Tweens.Kill(_canvasGroup);
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, FadeInSeconds);
    }

    protected override void Update()
    {
        Follow();
        ShowUnlessCovered();
    }

    /// <summary>The popups' parent beside the pointers' own: the pointers draw after every popup, so a pointer whose
    /// target lies under an open popup would draw over that popup.</summary>
    public const string PopupParentName = "PopupParent";

    private CanvasGroup? _coverGroup;
    private Transform? _popups;

    /// <summary>The popups' parent, found once beside the pointers' own parent.</summary>
    private Transform? Popups => _popups is { IsAlive: true } ? _popups : _popups = Transform.Parent?.Parent?.Find(PopupParentName);

    /// <summary>The newest open popup under <paramref name="popups"/> that holds the player's input (not a notice), or
    /// none. Asked afresh each time: a popup opened earlier in the same frame counts.</summary>
    private static Transform? TopPopup(Transform popups)
    {
        for (var i = popups.ChildCount - 1; i >= 0; i--)
        {
            var popup = popups.GetChild(i);
            if (popup.SceneObject.ActiveInHierarchy && popup.SceneObject.GetComponent<Castellan.Game.Popups.TopNotificationPopupView>() == null) return popup;
        }
        return null;
    }

    /// <summary>Whether a popup that holds the player's input (not a notice) is open over the pointer's target: the
    /// target is under no popup, or under an older one than the top one.</summary>
    public bool TargetIsUnderAPopup() =>
        _followRect != null && Popups is { } popups && TopPopup(popups) is { } top && !_followRect.Transform.IsChildOf(top);

    // drawn as if under the popup's overlay: not at all while a popup covers what it points at
    private void ShowUnlessCovered()
    {
        var covered = TargetIsUnderAPopup();
        if (_coverGroup == null)
        {
            if (!covered) return;
            _coverGroup = SceneObject.AddComponent<CanvasGroup>();
            _coverGroup.BlocksRaycasts = false;
        }
        _coverGroup.Alpha = covered ? 0f : 1f;
    }

    protected override void OnDisable() => UILayout.LaidOut -= Follow;

    protected override void OnDestroy()
    {
        UILayout.LaidOut -= Follow;
        if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
    }

    /// <summary>The arrow itself (the part that pulses), whose tip points at the button.</summary>
    public RectTransform? Arrow { get => _arrow; set => _arrow = value; }

    [SerializeField] private RectTransform? _arrow;

    /// <summary>How far the tip lies below the arrow's centre, as a share of its height (the picture points down).</summary>
    public const float TipShare = 0.46f;

    /// <summary>Where the arrow's tip is on the screen now.</summary>
    public Vector2 TipScreenPoint
    {
        get
        {
            var arrow = Arrow ?? _arrowContainer;
            if (arrow == null) return RectTransform.ScreenCenter;
            return arrow.LocalToScreen(arrow.Rect.Center - new Vector2(0, arrow.Rect.Height * TipShare));
        }
    }

    // On the centre of the button's rectangle, wherever its pivot is: each update, and after each layout, which
    // may have moved the button (a change of the screen's size)
    private void Follow()
    {
        if (_followRect == null || !_followRect.IsAlive) return;
        Transform.Position = _followRect.TransformPoint(new Vector3(_followRect.Rect.Center, 0f));
    }
}
