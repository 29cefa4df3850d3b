/*
 * Places, animates and fills the canvas over a selected building, and holds the state of each
 * button in its row. Texts and panel positions are pushed in from outside, while
 * AddBuildingActionButton clones a prefab into the row and remembers the new view in a list.
 * Animated placement starts a panel off its place, transparent, and tweens it back; Destroy runs
 * the opposite movement and removes the canvas when the tweens end. The part references are public
 * fields set from outside, and a missing part is skipped rather than treated as an error.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.City;

/// <summary>
/// The world-space canvas over a selected building: the title panel (name and level) and the row of action
/// buttons on a background. It holds no game logic; the building controller fills and places it.
/// </summary>
public class BuildingActionCanvasView : View
{
    public const float AnimationSeconds = 0.3f;
    /// <summary>
    /// Added to the label's Position at the start of its entrance, so with a target y of 5 the
    /// label starts at 5.1 and sinks to 5.
    /// </summary>
    public const float LabelRise = 0.1f;
    /// <summary>
    /// Used in two spaces: in anchored canvas units when the buttons background enters, and added
    /// to Position when the canvas closes. At a canvas scale of 0.01 the entrance covers 0.1 world
    /// units, the same distance as LabelRise.
    /// </summary>
    public const float PanelTravel = 10f;
    /// <summary>
    /// The text found under this key is joined to the level with nothing between them, so any space
    /// must come from the text itself.
    /// </summary>
    public const string LevelPrefixKey = "city.canvas.level_prefix";

    /// <summary>The right end of the full label plate that its green level part takes, in canvas units: the texts
    /// keep to the left of it.</summary>
    public const float LevelPartWidth = 90f;

    /// <summary>The background's start position before it was first recorded.</summary>
    public static readonly Vector3 NotRecorded = new(1, 1, 1);

    public UIText? _labelText;
    public UIText? _levelNumberText;
    public RectTransform? _buildingLabelPanel;
    public CanvasGroup? _labelCanvasGroup;
    public RectTransform? _buildingButtonsPanelTransform;
    public RectTransform? _buttonsBackgroundTransform;
    public Transform? _buildingButtonsPanelParent;
    public CanvasGroup? _buttonsBackgroundCanvasGroup;
    public BuildingActionButtonView? _buildingActionButtonPrefab;
    public Image? _buildingLabelPanelImage;
    public Sprite? _buildingLabelFullSprite;
    public Sprite? _buildingLabelShortSprite;

    [NonSerialized] public List<BuildingActionButtonView> _buildingActionButtons = new();
    [NonSerialized] public Vector3 _buttonsBackgroundStartPosition = NotRecorded;

    /// <summary>
    /// Exposes the live list, not a copy, in the order the buttons were added. Nothing in this
    /// class takes entries out again.
    /// </summary>
    public IReadOnlyList<BuildingActionButtonView> Buttons => _buildingActionButtons;

    public Vector3 ButtonsBackgroundStartPosition => _buttonsBackgroundStartPosition;

    public void SetCanvasPosition(float x, float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// Keeps the panel's depth. With animation the panel first jumps to its raised, transparent
    /// start, so the order matters: the tween to the final place must begin after that jump.
    /// </summary>
    public void SetLabelPanelPosition(float x, float y, bool animate)
    {
        if (_buildingLabelPanel == null) return;
        var z = _buildingLabelPanel.Position.Z;
        if (!animate)
        {
            _buildingLabelPanel.Position = new Vector3(x, y, z);
            return;
        }
        _buildingLabelPanel.Position = new Vector3(x, y + LabelRise, z);
        if (_labelCanvasGroup != null)
        {
            _labelCanvasGroup.Alpha = 0f;
            _labelCanvasGroup.TweenAlpha(1f, AnimationSeconds);
        }
        _buildingLabelPanel.TweenPosition(new Vector3(x, y, z), AnimationSeconds);
    }

    public void SetButtonsPanelPosition(float x, float y, bool animate)
    {
        if (_buildingButtonsPanelTransform == null) return;
        var z = _buildingButtonsPanelTransform.Position.Z;
        // The outer panel goes straight to its place; only the background inside it is animated,
        // so the two movements do not overwrite each other.
        _buildingButtonsPanelTransform.Position = new Vector3(x, y, z);
        if (!animate || _buttonsBackgroundTransform == null) return;
        // The rest position is recorded once. A second animated call in the middle of a slide
        // would otherwise read a passing value, say -5 on the way from -10 to 0, and the
        // background would settle there for good.
        if (_buttonsBackgroundStartPosition == NotRecorded)
        {
            var a = _buttonsBackgroundTransform.AnchoredPosition;
            // Z is stored as 0 while NotRecorded has 1, so a recorded position can never be
            // mistaken for the marker, even at anchored (1, 1).
            _buttonsBackgroundStartPosition = new Vector3(a.X, a.Y, 0f);
        }
        var start = new Vector2(_buttonsBackgroundStartPosition.X, _buttonsBackgroundStartPosition.Y);
        _buttonsBackgroundTransform.AnchoredPosition = start - new Vector2(0, PanelTravel);
        _buttonsBackgroundTransform.TweenAnchoredPosition(start, AnimationSeconds);
        if (_buttonsBackgroundCanvasGroup != null)
        {
            _buttonsBackgroundCanvasGroup.Alpha = 0f;
            _buttonsBackgroundCanvasGroup.TweenAlpha(1f, AnimationSeconds);
        }
    }

    /// <summary>Centres the name and level texts on the plate less its right <paramref name="taken"/> units.</summary>
    private void KeepTextsLeftOf(float taken)
    {
        var plate = _buildingLabelPanelImage != null ? ((RectTransform)_buildingLabelPanelImage.Transform).SizeDelta.X : 280f;
        foreach (var text in new[] { _labelText, _levelNumberText })
        {
            if (text == null) continue;
            var rt = (RectTransform)text.Transform;
            rt.AnchoredPosition = new Vector2(-taken / 2f, rt.AnchoredPosition.Y);
            // The 20 units leave a margin of 10 on each side. For a 280 plate with 90 taken, the
            // centre moves to -45 and the width becomes 170, so the text runs from -130 to 40
            // while the level part begins at 50.
            rt.SizeDelta = new Vector2(plate - taken - 20f, rt.SizeDelta.Y);
        }
    }

    /// <summary>The world rectangle round everything the canvas shows (its title and buttons), or null.</summary>
    public Rect? ShownExtent()
    {
        Rect? all = null;
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Hidden parts and empty texts still have rectangles, which would widen the result
            // although nothing is seen there. Alpha is not tested, so a part that is still fading
            // in counts.
            if (!graphic.SceneObject.ActiveInHierarchy || graphic is UIText { Text.Length: 0 }) continue;
            var r = graphic.RectTransform.WorldRect;
            all = Rect.Union(all, r);
        }
        return all;
    }

    /// <summary>
    /// The plate sprite, the text area and the level object change together in both branches, so a
    /// canvas can be refilled with or without a level at any time.
    /// </summary>
    public void SetTexts(string label, string levelText, bool showLevel)
    {
        if (_labelText != null) _labelText.Text = label;
        if (showLevel)
        {
            if (_buildingLabelPanelImage != null) _buildingLabelPanelImage.Sprite = _buildingLabelFullSprite;
            KeepTextsLeftOf(LevelPartWidth);
            if (_levelNumberText != null)
            {
                _levelNumberText.SceneObject.SetActive(true);
                _levelNumberText.Text = UiTexts.Get(LevelPrefixKey) + levelText;
            }
        }
        else
        {
            if (_buildingLabelPanelImage != null) _buildingLabelPanelImage.Sprite = _buildingLabelShortSprite;
            KeepTextsLeftOf(0f);
            if (_levelNumberText != null) _levelNumberText.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The arguments are scale factors, not canvas units: they enlarge the panel together with its
    /// texts.
    /// </summary>
    public void SetLabelSize(float x, float y)
    {
        if (_buildingLabelPanel != null) _buildingLabelPanel.LocalScale = new Vector3(x, y, 0f);
    }

    public void EnableLabel(bool enable) => _buildingLabelPanel?.SceneObject.SetActive(enable);

    public void EnableButtonsPanel(bool enable) => _buildingButtonsPanelTransform?.SceneObject.SetActive(enable);

    public BuildingActionButtonView? AddBuildingActionButton(Sprite? icon, Action action, string text)
    {
        // Both the prefab and the row are needed; without either no button is made, and the caller
        // gets null and must allow for it.
        if (_buildingActionButtonPrefab == null || _buildingButtonsPanelParent == null) return null;
        var obj = EngineObject.Instantiate(_buildingActionButtonPrefab.SceneObject, _buildingButtonsPanelParent);
        var button = obj.GetComponent<BuildingActionButtonView>()!;
        button.AddButtonAction(action);
        button.SetIcon(icon);
        // With an empty text SetText is not called, so the clone keeps its text plate hidden, as
        // the template leaves it.
        if (!string.IsNullOrEmpty(text)) button.SetText(text);
        _buildingActionButtons.Add(button);
        return button;
    }

    /// <summary>Closes the canvas: the panels slide away and fade (the label at once without animation), and the
    /// canvas object goes 0.3 s later.</summary>
    public void Destroy(bool animate)
    {
        if (_buildingLabelPanel != null)
        {
            if (animate)
            {
                _buildingLabelPanel.TweenPosition(_buildingLabelPanel.Position + new Vector3(0, PanelTravel, 0), AnimationSeconds);
                _labelCanvasGroup?.TweenAlpha(0f, AnimationSeconds);
            }
            else EngineObject.Destroy(_buildingLabelPanel.SceneObject);
        }
        if (_buildingButtonsPanelTransform != null)
            _buildingButtonsPanelTransform.TweenPosition(_buildingButtonsPanelTransform.Position - new Vector3(0, PanelTravel, 0), AnimationSeconds);
        _buttonsBackgroundCanvasGroup?.TweenAlpha(0f, AnimationSeconds);
        // The delay is the same constant as the tweens' length; a shorter one would cut the
        // closing movement off.
        EngineObject.Destroy(SceneObject, AnimationSeconds);
    }
}

/// <summary>One action button of the canvas: icon, optional text, the tutorial's highlight and the blocked look.</summary>
public class BuildingActionButtonView : Component
{
    public const float FadeSeconds = 0.3f;

    public Image? _buttonIconImage;
    public Button? _button;
    public UIText? _text;
    public CanvasGroup? _canvasGroup;
    public SceneObject? _UISelector;

    /// <summary>The dark plate under the text (it hangs below the button, over the ground), shown with it.</summary>
    public SceneObject? _textPlate;

    public Button? Button => _button;

    /// <summary>
    /// Runs at each enabling, so a button that is hidden and shown again fades in from transparent
    /// once more.
    /// </summary>
    protected override void OnEnable()
    {
        if (_canvasGroup == null) return;
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, FadeSeconds);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (_buttonIconImage != null) _buttonIconImage.Sprite = sprite;
    }

    /// <summary>
    /// The text object is a child of the plate in the template, so the plate must be switched on
    /// too or the text stays invisible.
    /// </summary>
    public void SetText(string text)
    {
        if (_text == null) return;
        if (_textPlate != null) _textPlate.SetActive(true);
        _text.SceneObject.SetActive(true);
        _text.Text = text;
    }

    public string Text => _text != null && _text.SceneObject.ActiveSelf ? _text.Text : "";

    /// <summary>
    /// Actions add up: a second call makes one click run both. Call RemoveButtonActions first to
    /// replace an action.
    /// </summary>
    public void AddButtonAction(Action action) => _button?.OnClick.AddListener(action);

    public void RemoveButtonActions() => _button?.OnClick.RemoveAllListeners();

    public void EnableSelector(bool enable) => _UISelector?.SetActive(enable);

    /// <summary>
    /// Reads the selector's own switch, so it can be true while a parent of the button is hidden.
    /// </summary>
    public bool SelectorShown => _UISelector != null && _UISelector.ActiveSelf;

    /// <summary>
    /// Only Interactable changes. The listeners stay attached, so unblocking needs no new action.
    /// </summary>
    public void BlockButton(bool block)
    {
        if (_button != null) _button.Interactable = !block;
    }
}
