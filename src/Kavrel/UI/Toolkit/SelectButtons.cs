namespace Kavrel;

/// <summary>Raised by a select button with the newly selected index.</summary>
public sealed class ItemSelectedEvent
{
    private readonly UIEvent<int> _event = new();

    public void AddListener(Action<int> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<int> listener) => _event.RemoveListener(listener);

    public void RemoveAllListeners() => _event.RemoveAllListeners();

    public void Invoke(int index) => _event.Invoke(index);
}

/// <summary>The view of a cycling select button: the button that cycles and an optional label.</summary>
public class SelectButtonView : View
{
    public UIText? Label;
    public Button? Button;
    [SerializeField] private Color _defaulfLabelColor = Color.White;

    protected override void OnCreate()
    {
        if (Label) _defaulfLabelColor = Label!.Color;
    }

    public void SetLabel(string text)
    {
        if (Label) Label!.Text = text;
    }

    /// <summary>The button's interactable state; the label shows the button's disabled colour while off.</summary>
    public bool Interactable
    {
        get => Button != null && Button.Interactable;
        set
        {
            if (Button == null) return;
            Button.Interactable = value;
            if (Label) Label!.Color = value ? _defaulfLabelColor : Button.Colors.Disabled;
        }
    }
}

/// <summary>A select button that shows sprites; <see cref="Items"/> are set on the template.</summary>
public class SelectIconButtonView : SelectButtonView
{
    public Image? Icon;
    public List<Sprite?> Items = new();

    public void SetIcon(Sprite? sprite)
    {
        if (sprite != null && Icon) Icon!.Sprite = sprite;
    }
}

/// <summary>
/// A button that cycles through a list of values: each click selects the next one (wrapping to the first) and
/// raises <see cref="onSelect"/> with its index.
/// </summary>
public abstract class BaseSelectButtonMediator<TView, TValue> : Mediator<TView> where TView : SelectButtonView
{
    public ItemSelectedEvent onSelect = null!;
    protected int _index;
    protected List<TValue>? _items;

    public int SelectedIndex => _index;

    public TValue? SelectedItem => _items != null && _index >= 0 && _index < _items.Count ? _items[_index] : default;

    protected override void Init()
    {
        onSelect = new ItemSelectedEvent();
        base.Init();
        if (View != null && View.Button != null) AttachButtonListener(View.Button, () => SetIndex(_index + 1, false));
    }

    /// <summary>Takes a non-empty list and selects its first item; an empty list changes nothing.</summary>
    public void SetItems(List<TValue>? items)
    {
        if (items == null || items.Count == 0) return;
        _items = items;
        _index = 0;
        DisplayIndex();
    }

    public void SetIndex(int index, bool silent)
    {
        if (_items == null || _items.Count == 0 || index == _index) return;
        _index = index % _items.Count;
        DisplayIndex();
        if (!silent) onSelect.Invoke(_index);
    }

    protected abstract void DisplayIndex();
}

public class SelectButtonMediator : BaseSelectButtonMediator<SelectButtonView, string>
{
    protected override void DisplayIndex() => View?.SetLabel(SelectedItem ?? string.Empty);
}

public class SelectIconButtonMediator : BaseSelectButtonMediator<SelectIconButtonView, Sprite?>
{
    protected override void Init()
    {
        base.Init();
        if (View != null) SetItems(View.Items);
    }

    protected override void DisplayIndex() => View?.SetIcon(SelectedItem);
}
