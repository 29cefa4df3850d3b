/*
 * Turns pointer events and typed keys into control state, and shows that state through graphics
 * and rectangles. Selectable keeps the hover and press flags and derives the tint from them;
 * Button, Toggle, Slider and InputField build on it and check that they are enabled and
 * interactable before acting on a click, press or drag. ScrollRect stands apart and moves its
 * content by anchored position. Value setters store the value, show it and only then raise the
 * event, so listeners see the finished state. The list of enabled controls and the one focused
 * input field are static and are emptied on a runtime reset.
 */
using System.Numerics;

namespace Castellan.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a control's graphic per state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the controls: interactable or not (also switched off by a canvas group above), and a tint of its
/// target graphic (its own graphic unless set) for the normal, hovered, pressed and disabled looks.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Filled by OnEnable and emptied by OnDisable; RefreshAll retints from it.
    /// </summary>
    private static readonly List<Selectable> s_enabled = new();
    private static readonly Snapshots<Selectable> s_snapshots = new(); // a tint may enable or disable controls

    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private bool _tintTarget = true;
    /// <summary>
    /// Raw pointer state, kept apart from interactability, which CurrentState checks afresh each
    /// time it is read.
    /// </summary>
    [NonSerialized] private bool _hovered, _pressed;

    static Selectable()
    {
        UISystem.Install();
        Runtime.OnReset(() => s_enabled.Clear());
    }

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }

    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    /// <summary>
    /// ColorBlock is a struct, so the getter hands out a copy: to change one tint, edit the copy
    /// and assign it back. The new colours show at the next ApplyTint.
    /// </summary>
    public ColorBlock Colors { get => _colors; set => _colors = value; }

    /// <summary>Whether the state tints the target graphic.</summary>
    public bool TintTarget { get => _tintTarget; set => _tintTarget = value; }

    /// <summary>
    /// Null despite its type when the object has a plain transform.
    /// </summary>
    public RectTransform RectTransform => (Transform as RectTransform)!;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// The order decides: disabled beats pressed, and pressed beats hovered. A control pressed with
    /// the pointer then moved off it stays Pressed, as leaving clears only the hover flag.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal override void OnCreate()
    {
        // Fills in only a missing reference, so a graphic assigned beforehand is kept.
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // The check keeps a control in the list once, which matters because OnDisable removes a
        // single entry.
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        // Without this a control disabled under the pointer would come back looking hovered or
        // pressed, since no exit or release need reach it meanwhile.
        _hovered = _pressed = false;
        if (_targetGraphic) _targetGraphic!.Tint = Color.White;
    }

    /// <summary>
    /// Canvas groups do not tell controls when their settings change, so the tints are worked out
    /// again for each enabled control.
    /// </summary>
    internal static void RefreshAll()
    {
        using var enabled = s_snapshots.Take(s_enabled);
        foreach (var s in enabled.Items) s.ApplyTint();
    }

    private void ApplyTint()
    {
        // The target can be destroyed before the control, so it is checked at each tint.
        if (!_tintTarget || !EngineObject.Alive(_targetGraphic)) return;
        _targetGraphic!.Tint = CurrentState switch
        {
            SelectionState.Disabled => _colors.Disabled,
            SelectionState.Pressed => _colors.Pressed,
            SelectionState.Highlighted => _colors.Highlighted,
            _ => _colors.Normal,
        };
    }

    /// <summary>
    /// Overrides of these four handlers must call the base, or the flags and the tint stop
    /// following the pointer.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; ApplyTint(); }

    /// <summary>
    /// A press counts only while interactable, but the tint is refreshed either way.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) _pressed = true; ApplyTint(); }

    /// <summary>
    /// Clears the flag without asking for interactability, so a control switched off during a press
    /// does not stay pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { _pressed = false; ApplyTint(); }
}

/// <summary>A control that runs its click listeners when tapped (press and release on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private UIEvent _onClick = new();

    public UIEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked again at the click, because the control may have been switched off since the
        // press.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}

/// <summary>An on/off control: a tap flips it; its graphic (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn = true;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] private UIEvent<bool> _onValueChanged = new();

    public UIEvent<bool> OnValueChanged => _onValueChanged;

    public Graphic? Graphic { get => _graphic; set { _graphic = value; ShowState(); } }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An unchanged value raises no event, so a listener that writes the same value back
            // does not start a loop.
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            _onValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Shows the state even when the value is unchanged, and never raises the event.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A deserialized value bypasses the setter, so the check mark is brought into line here.
        ShowState();
    }

    private void ShowState()
    {
        // Switches the graphic component rather than its object, so children of the check mark
        // stay active.
        if (EngineObject.Alive(_graphic)) _graphic!.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked), set by
/// pressing or dragging along it; its fill and handle rectangles follow the value.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private SliderDirection _direction;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    /// <summary>
    /// May lie outside the limits after loading; the Value getter clamps what it returns.
    /// </summary>
    [SerializeField] private float _value;
    [SerializeField] private UIEvent<float> _onValueChanged = new();

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; ShowValue(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; ShowValue(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; ShowValue(); } }
    /// <summary>
    /// Changing a limit clamps the stored value again and may raise the event. The old value is not
    /// remembered: with 8 stored, lowering the maximum to 5 stores 5, and raising it to 10 leaves
    /// 5.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; SetValue(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; SetValue(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; SetValue(_value, true); } }

    public float Value { get => Clamp(_value); set => SetValue(value, true); }

    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the position is 0.
        get => _minValue == _maxValue ? 0 : Mathf.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => SetValue(value, false);

    /// <summary>
    /// The limits are sorted first because Math.Clamp throws when the lower one exceeds the upper.
    /// MathF.Round sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private float Clamp(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// Redraws even when the value stays the same, because a changed limit moves its position: 5 in
    /// 0..10 fills half, and after the maximum becomes 20 it fills a quarter, with no event.
    /// </summary>
    private void SetValue(float value, bool notify)
    {
        var v = Clamp(value);
        var changed = v != _value;
        _value = v;
        ShowValue();
        if (changed && notify) _onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    /// <summary>
    /// True when the value grows against the axis, so that positions along it are mirrored as 1 -
    /// n.
    /// </summary>
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// 0 is X and 1 is Y, as SetAxis and SetFromPointer expect.
    /// </summary>
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>
    /// Places both rectangles by anchors, as fractions of their parent. At a normalized value of
    /// 0.25 the fill spans 0 to 0.25 left to right, or 0.75 to 1 right to left; across the axis it
    /// spans the whole parent.
    /// </summary>
    private void ShowValue()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (EngineObject.Alive(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            _fillRect!.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (EngineObject.Alive(_handleRect))
        {
            // Both handle anchors meet at the value along the axis, and stretch from 0 to 1 across
            // it.
            var a = Reversed ? 1 - n : n;
            var min = _handleRect!.AnchorMin;
            var max = _handleRect.AnchorMax;
            min = Vector2.Zero; max = Vector2.One;
            SetAxis(ref min, axis, a);
            SetAxis(ref max, axis, a);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measures in the parent of the handle, or else of the fill, because their anchors are
        // fractions of that same rectangle; the slider's own rectangle is the last resort.
        var area = (_handleRect?.ParentRect ?? _fillRect?.ParentRect) ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        // With a width of 200 and XMin at -100, a local X of 50 gives 150 / 200 = 0.75, which a
        // right-to-left slider stores as 0.25. An area without size gives 0 instead of dividing by
        // zero.
        var t = Axis == 0 ? (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width) : (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height);
        t = Mathf.Clamp01(t);
        // Goes through the Value setter, so rounding, redrawing and the event apply to pointer
        // input too.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to record: the press has already set the value, and OnDrag uses the pointer's
    /// absolute position.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(e.Position);
    }
}

public enum ScrollMovement { Clamped, Unrestricted }

/// <summary>
/// A scroll view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> (its own rectangle unless set;
/// put a <see cref="RectMask"/> on it to clip) when dragged or with the wheel, horizontally, vertically or both.
/// <see cref="NormalizedPosition"/> is 0..1 per axis: (0, 0) shows the content's bottom-left, (0, 1) its top-left.
/// Clamped movement keeps the content covering the viewport.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private ScrollMovement _movementType = ScrollMovement.Clamped;
    [SerializeField] private float _scrollSensitivity = 30f;
    [SerializeField] private UIEvent<Vector2> _onValueChanged = new();
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Set together when a drag begins: the pointer in the viewport's local space, and the
    /// content's anchored position.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart, _contentStart;

    static ScrollRect() => UISystem.Install();

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform Viewport { get => _viewport ?? (Transform as RectTransform)!; set => _viewport = value; }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollMovement MovementType { get => _movementType; set => _movementType = value; }
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    public UIEvent<Vector2> OnValueChanged => _onValueChanged;
    public bool IsDragging => _dragging;

    /// <summary>
    /// The content's corners in the viewport's local space, boxed along its axes, so they compare
    /// directly with Viewport.Rect. The content must be alive; callers check.
    /// </summary>
    private Rect ContentBounds()
    {
        var view = Viewport;
        var corners = _content!.GetWorldCorners().Select(c => view.InverseTransformPoint(c)).ToArray();
        return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        // Horizontal goes first and silently, so an event raised by the vertical step reports both
        // axes in place.
        set { SetNormalized(0, value.X, false); SetNormalized(1, value.Y, true); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value, true); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value, true); }

    /// <summary>
    /// The share of the hidden length lying before the viewport's lower edge. Content 500 wide in a
    /// view of 200 hides 300; starting 75 to the left of the view it reads 0.25. Content that fits
    /// has no range and reads 1 if it starts before the view, otherwise 0.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (!EngineObject.Alive(_content)) return 0;
        var c = ContentBounds();
        var v = Viewport.Rect;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        var offset = axis == 0 ? v.XMin - c.XMin : v.YMin - c.YMin;
        if (hidden <= 0) return offset > 0 ? 1 : 0;
        return offset / hidden;
    }

    /// <summary>
    /// The inverse of GetNormalized: with 300 hidden and the view's edge at 0, a value of 0.25 puts
    /// the content's edge at -75. It neither clamps the value nor consults the Horizontal and
    /// Vertical switches, which bind only dragging and the wheel.
    /// </summary>
    private void SetNormalized(int axis, float value, bool notify)
    {
        if (!EngineObject.Alive(_content)) return;
        var c = ContentBounds();
        var v = Viewport.Rect;
        var hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        var targetMin = (axis == 0 ? v.XMin : v.YMin) - value * hidden;
        var delta = targetMin - (axis == 0 ? c.XMin : c.YMin);
        // Skips tiny moves, along with their event, so rounding noise does not count as scrolling.
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = _content!.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        _content.AnchoredPosition = p;
        if (notify) _onValueChanged.Invoke(NormalizedPosition);
    }

    private void MoveContentTo(Vector2 anchored)
    {
        var before = _content!.AnchoredPosition;
        var p = anchored;
        if (!_horizontal) p.X = before.X;
        if (!_vertical) p.Y = before.Y;
        _content.AnchoredPosition = p;
        if (_movementType == ScrollMovement.Clamped) Clamp();
        // Compared after clamping, so pushing against an edge that holds the content raises no
        // event.
        if (_content.AnchoredPosition != before) _onValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        var c = ContentBounds();
        var v = Viewport.Rect;
        var offset = Vector2.Zero;
        // Content that fits is pinned to the left edge. Larger content is moved only when a gap
        // shows on one side, and just far enough to close it.
        if (c.Width <= v.Width) offset.X = v.XMin - c.XMin;
        else if (c.XMin > v.XMin) offset.X = v.XMin - c.XMin;
        else if (c.XMax < v.XMax) offset.X = v.XMax - c.XMax;
        // Content that fits is pinned to the top, not the bottom: 80 high in a view of 200, it
        // leaves the lower 120 empty.
        if (c.Height <= v.Height) offset.Y = v.YMax - c.YMax;
        else if (c.YMin > v.YMin) offset.Y = v.YMin - c.YMin;
        else if (c.YMax < v.YMax) offset.Y = v.YMax - c.YMax;
        // An axis that may not scroll is left where it is, even if the content does not cover the
        // view there.
        if (!_horizontal) offset.X = 0;
        if (!_vertical) offset.Y = 0;
        if (offset != Vector2.Zero) _content!.AnchoredPosition += offset;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !EngineObject.Alive(_content)) return;
        // On failure the drag flag is not set here, so OnDrag does not use a start point that was
        // not found.
        if (!Viewport.ScreenToLocal(e.PressPosition, out _pointerStart)) return; // from the press, so the content keeps under the finger
        _contentStart = _content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || !EngineObject.Alive(_content)) return;
        if (!Viewport.ScreenToLocal(e.Position, out var now)) return;
        // Measured from the start of the drag, not from the last step, so clamping loses nothing:
        // a pointer 50 units past the limit must come back 50 before the content moves again.
        MoveContentTo(_contentStart + (now - _pointerStart));
    }

    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !EngineObject.Alive(_content)) return;
        var step = e.ScrollDelta.Y * _scrollSensitivity;
        var p = _content!.AnchoredPosition;
        // The vertical axis takes the wheel when both are on. With a sensitivity of 30, one step
        // up lowers the content by 30, bringing its upper part into view.
        if (_vertical) p.Y -= step;
        else if (_horizontal) p.X += step;
        MoveContentTo(p);
    }
}

/// <summary>A one-line text entry: a tap focuses it, typed characters (<see cref="UIKeyboard"/>) edit it, Enter or a
/// press elsewhere ends editing.</summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Shared by all fields, so at most one has the focus.
    /// </summary>
    private static InputField? s_focused;

    [SerializeField] private UIText? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private string _text = string.Empty;
    /// <summary>
    /// Counted in chars. Changing it does not shorten the present text; the limit applies at the
    /// next SetText.
    /// </summary>
    [SerializeField] private int _characterLimit;
    [SerializeField] private UIEvent<string> _onValueChanged = new();
    [SerializeField] private UIEvent<string> _onEndEdit = new();

    static InputField() => Runtime.OnReset(() => s_focused = null);

    public UIText? TextComponent { get => _textComponent; set { _textComponent = value; ShowText(); } }
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; ShowText(); } }
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get => _characterLimit; set => _characterLimit = Math.Max(0, value); }
    public UIEvent<string> OnValueChanged => _onValueChanged;
    public UIEvent<string> OnEndEdit => _onEndEdit;
    public bool IsFocused => ReferenceEquals(s_focused, this);

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes empty text, and longer text is cut: with a limit of 5, "castle" becomes
    /// "castl". The comparison follows the cut, so text that ends up unchanged raises no event but
    /// is still shown again.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
        if (value == _text) { ShowText(); return; }
        _text = value;
        ShowText();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void ShowText()
    {
        if (EngineObject.Alive(_textComponent)) _textComponent!.Text = _text;
        if (EngineObject.Alive(_placeholder)) _placeholder!.Enabled = _text.Length == 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled field gives up the focus and raises its end event with the text so far.
        if (IsFocused) EndEdit();
    }

    public void Focus()
    {
        if (IsFocused) return;
        // The previous field ends first, so its listeners run before this one has the focus.
        s_focused?.EndEdit();
        s_focused = this;
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a listener that calls EndEdit again returns at once, and
        // one that focuses another field is not undone.
        s_focused = null;
        _onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) Focus();
    }

    /// <summary>
    /// Ends editing for a press elsewhere or on nothing; a press on the field or its children keeps
    /// it. A focused field that is no longer alive is dropped without an event.
    /// </summary>
    internal static void OnAnyPress(SceneObject? hit)
    {
        var f = s_focused;
        if (f == null) return;
        if (!f.IsAlive) { s_focused = null; return; }
        if (hit != null && hit.Transform.IsChildOf(f.Transform)) return;
        f.EndEdit();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var typed = UIKeyboard.Typed;
        // Backspace and Enter are appended after the frame's typed characters, so they act last:
        // "x" with "ab" and Backspace in one frame gives "xa".
        if (Input.GetKeyDown(Key.Backspace)) typed += "\b";
        if (Input.GetKeyDown(Key.Enter)) typed += "\n";
        if (typed.Length == 0) return;
        var text = _text;
        // Edits a local copy, so several characters in a frame raise at most one change event. A
        // line break stores the text first, then ends editing, and drops whatever follows it.
        // Other control characters and those beyond the limit are skipped.
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
            else if (ch is '\n' or '\r') { SetText(text, true); EndEdit(); return; }
            else if (!char.IsControl(ch) && (_characterLimit == 0 || text.Length < _characterLimit)) text += ch;
        }
        SetText(text, true);
    }
}
