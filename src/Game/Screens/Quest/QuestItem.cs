using System.Collections;
using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Screens;

/// <summary>
/// One row of the quest panel: the quest's name and task, a gift mark that wobbles while the reward waits, and a
/// button over the whole row. Appears by fading in; <see cref="Delete"/> fades and folds it away.
/// </summary>
public class QuestItem : Component, IQuestRow
{
    public UIText? LabelText;
    public UIText? TaskText;
    public Image? TaskCompletedImage;
    public Button? TaskButton;
    public RectTransform? RewardsListParent;
    public Image? RewardItemPrefab;
    [SerializeField] internal CanvasGroup? _canvasGroup;
    [SerializeField] internal LayoutElement? _layoutElement;
    [SerializeField] internal float _targetHeightForAnimation = 120f;
    [NonSerialized] private Sequence? _giftSequence;
    [NonSerialized] public bool IsCompleted;
    bool IQuestRow.IsCompleted => IsCompleted;

    protected override void OnEnable()
    {
        if (_canvasGroup == null) return;
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, 0.5f);
    }

    protected override void OnDestroy() => KillGift();

    public void SetCompletedStatus(bool completed)
    {
        if (TaskCompletedImage == null) return;
        IsCompleted = completed;
        TaskCompletedImage.SceneObject.SetActive(completed);
        if (!completed) return;
        KillGift();
        var t = TaskCompletedImage.Transform;
        _giftSequence = Tweens.Sequence()
            .AppendInterval(1f)
            .Append(t.TweenLocalScale(0.8f, 0.2f))
            .Append(t.TweenLocalScale(1.1f, 0.3f))
            .Append(t.TweenLocalScale(1f, 0.1f))
            .Append(t.TweenLocalScale(1.05f, 0.15f))
            .Append(t.TweenLocalScale(1f, 0.1f))
            .AppendInterval(1f)
            .SetLoops(-1)
            .SetTarget(t);
    }

    /// <summary>Whether the gift mark is wobbling.</summary>
    public bool IsGiftAnimating => _giftSequence != null && _giftSequence.IsActive();

    public void AttachTaskButtonListener(Action action)
    {
        if (TaskButton != null) TaskButton.OnClick.AddListener(action);
    }

    public void RemoveTaskButtonListener()
    {
        if (TaskButton != null) TaskButton.OnClick.RemoveAllListeners();
    }

    public void SetLabelText(string text)
    {
        if (LabelText != null) LabelText.Text = text;
    }

    public void SetTaskText(string text)
    {
        if (TaskText != null) TaskText.Text = text;
    }

    /// <summary>Where the task text comes from while the row shows a quest: read again each frame, as goals report no progress.</summary>
    public Func<string>? TaskTextSource { get; set; }

    protected override void Update()
    {
        QuestRowKit.FollowTaskText(TaskText, TaskTextSource);
        FitHeightToTaskText();
    }

    private string? _fittedText;
    private float _fittedWidth;
    private float _lastHeight = -1f;
    private bool _folding;

    /// <summary>A row is at least its template's height and grows to hold every line of its task text (a long
    /// description in the little panel wraps to three lines). The height moves only once it has held still for a
    /// frame, so a row growing in or folding away keeps its tween.</summary>
    private void FitHeightToTaskText()
    {
        if (TaskText == null || _layoutElement == null || _folding) return;
        var rt = TaskText.RectTransform;
        var width = rt.Rect.Width;
        if (width > 0 && (TaskText.Text != _fittedText || width != _fittedWidth))
        {
            _fittedText = TaskText.Text;
            _fittedWidth = width;
            var needed = MathF.Ceiling(-rt.AnchoredPosition.Y + TaskText.Measure(width).Y + TaskTextBottomMargin);
            _targetHeightForAnimation = MathF.Max(QuestScreenTemplate.RowHeight, needed);
        }
        var height = _layoutElement.PreferredHeight;
        if (height > 0 && height == _lastHeight && MathF.Abs(height - _targetHeightForAnimation) > 0.01f)
            _layoutElement.PreferredHeight = _targetHeightForAnimation;
        _lastHeight = height;
    }

    /// <summary>Room kept under the task text's last line, in reference pixels.</summary>
    public const float TaskTextBottomMargin = 10f;

    /// <summary>A reward icon under the rewards list.</summary>
    public void AddReward(Sprite? sprite)
    {
        if (RewardItemPrefab == null || RewardsListParent == null) return;
        var icon = EngineObject.Instantiate(RewardItemPrefab, RewardsListParent);
        icon.Sprite = sprite;
        icon.SceneObject.SetActive(true);
    }

    public void Reset()
    {
        KillGift();
        RemoveTaskButtonListener();
    }

    public void Delete()
    {
        KillGift();
        RemoveTaskButtonListener();
        _folding = true;
        QuestRowKit.FadeAndFold(this, _canvasGroup, _layoutElement);
    }

    public void AnimateApearing() => QuestRowKit.Appear(this, _layoutElement, _targetHeightForAnimation);

    /// <summary>Moves the row's preferred height linearly to <paramref name="target"/> over <paramref name="duration"/>, ending exactly there.</summary>
    public IEnumerator AnimateHeight(float target, float duration) => QuestRowKit.AnimateHeight(_layoutElement, target, duration);

    private void KillGift()
    {
        if (_giftSequence != null && _giftSequence.IsActive()) _giftSequence.Kill();
        _giftSequence = null;
        if (TaskCompletedImage != null) TaskCompletedImage.Transform.LocalScale = Vector3.One;
    }
}
