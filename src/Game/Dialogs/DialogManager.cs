using System.Text.Json.Serialization;
using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Dialogs;

/// <summary>
/// The dialog player's interface: whether the canvas is made when the manager starts, whether bubbles and
/// canvas are kept between sequences, and the canvas and the two bubble templates.
/// </summary>
public class DialogUIManagerSettings : Asset
{
    public bool InitializeAtStart;
    public bool CashDialogItems;
    [JsonIgnore] public SceneObject? Canvas;
    [JsonIgnore] public DialogItem? LeftDialogItem;
    [JsonIgnore] public DialogItem? RightDialogItem;
}

/// <summary>A speech bubble with the speaker's picture and a skip button.</summary>
public class DialogItem : Component
{
    public Image? _characterImage;
    public UIText? _dialogText;
    /// <summary>The part shown and hidden.</summary>
    public SceneObject? _content;
    public Button? _skipButton;
    [NonSerialized] public Action? SkipButtonClick;

    protected override void Start() => _skipButton?.OnClick.AddListener(OnSkip);

    private void OnSkip() => SkipButtonClick?.Invoke();

    public void SetData(string text, DialogSettings? speaker)
    {
        if (_dialogText != null) _dialogText.Text = text;
        if (_characterImage != null) _characterImage.Sprite = speaker?.CharacterSprite;
    }

    public void Show() => _content?.SetActive(true);

    public void Hide() => _content?.SetActive(false);

    public void DestroyItem() => Destroy(SceneObject);
}

/// <summary>
/// Shows the lines of every dialog sequence that starts: one bubble per side on a canvas of its own, the
/// current bubble hidden before the next line. The bubbles' skip buttons call the current sequence's
/// <see cref="DialogSequence.UserCallback"/>.
/// </summary>
public class DialogManager : IDestroyable
{
    [Inject] public DialogUIManagerSettings _settings;
    private readonly Subscriptions _subscriptions = new();

    private RectTransform? _canvas;
    private DialogSequence? _currentDialogSequence;
    private DialogItem? _leftDialogItem;
    private DialogItem? _rightDialogItem;
    private DialogItem? _currentDialogItem;

    public RectTransform? Canvas => _canvas;
    public DialogItem? CurrentDialogItem => _currentDialogItem;

    [PostConstruct]
    public void PostConstruct()
    {
        _subscriptions.Join(() => ref DialogEvents.StartSequence, OnStartSequence);
        if (_settings is { InitializeAtStart: true }) EnsureCanvas();
    }

    public void OnDestroy() => _subscriptions.DisposeAll();

    private void OnStartSequence(DialogSequence sequence)
    {
        _currentDialogSequence = sequence;
        sequence.OnPlay += EnsureCanvas;
        sequence.PlayText += ShowText;
        sequence.OnCompleted += OnSequenceCompleted;
        sequence.OnCallback += HideCurrentItem;
    }

    private void EnsureCanvas()
    {
        if (_canvas != null) return;
        if (_settings?.Canvas == null)
        {
            Log.Error("DialogManager: no canvas template in the dialog settings");
            return;
        }
        _canvas = EngineObject.Instantiate(_settings.Canvas).Transform as RectTransform;
    }

    private void ShowText(string text, DialogSettings? speaker)
    {
        HideCurrentItem();
        var item = GetDialogItem(speaker);
        if (item != null)
        {
            item.SetData(text, speaker);
            item.Show();
        }
        _currentDialogItem = item;
    }

    private DialogItem? GetDialogItem(DialogSettings? speaker)
    {
        switch (speaker?.DialogSide)
        {
            case DialogSide.Left:
                return _leftDialogItem ??= CreateItem(_settings?.LeftDialogItem);
            case DialogSide.Right:
                return _rightDialogItem ??= CreateItem(_settings?.RightDialogItem);
            default:
                return null;
        }
    }

    private DialogItem? CreateItem(DialogItem? template)
    {
        if (template == null)
        {
            Log.Error("DialogManager: no bubble template in the dialog settings");
            return null;
        }
        // The first line is shown inside the start call, before the sequence's play callback makes the canvas.
        EnsureCanvas();
        var item = EngineObject.Instantiate(template, _canvas);
        item.Hide();
        item.SkipButtonClick += OnSkipClicked;
        return item;
    }

    private void OnSkipClicked() => _currentDialogSequence?.UserCallback?.Invoke();

    private void HideCurrentItem()
    {
        if (_currentDialogItem != null) _currentDialogItem.Hide();
    }

    private void OnSequenceCompleted()
    {
        HideCurrentItem();
        _currentDialogItem = null;
        if (_settings is not { CashDialogItems: true })
        {
            if (_leftDialogItem != null) _leftDialogItem.DestroyItem();
            if (_rightDialogItem != null) _rightDialogItem.DestroyItem();
            if (_canvas != null) EngineObject.Destroy(_canvas.SceneObject);
            _leftDialogItem = null;
            _rightDialogItem = null;
            _canvas = null;
        }
        if (_currentDialogSequence != null)
        {
            _currentDialogSequence.OnPlay -= EnsureCanvas;
            _currentDialogSequence.PlayText -= ShowText;
            _currentDialogSequence.OnCompleted -= OnSequenceCompleted;
        }
    }
}
