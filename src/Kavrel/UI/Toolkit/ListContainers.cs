namespace Kavrel;

/// <summary>Marks the data items a list container shows.</summary>
public interface IListItemDataProvider
{
}

/// <summary>The view of a list: where item views go, the item template, what shows while empty, and the
/// scroller of a virtual list.</summary>
public class ListContainerView : View
{
    public RectTransform? ContentsParent;
    public SceneObject? ItemPrefab;
    public SceneObject? EmptyContent;
    public VirtualListScroller? ListScroller;
}

public class ListContainerTabView : ListContainerView
{
}

/// <summary>The view of one list item: the button that selects it, when it has one.</summary>
public class ListItemView : View
{
    public Button? SelectButton;
}

public abstract class ListItemEvent : AbstractEvent
{
    public int ItemIndex;

    protected ListItemEvent(int itemIndex) => ItemIndex = itemIndex;
}

/// <summary>An item asks its list to handle a click on it.</summary>
public class ListItemClickedInternalEvent(int itemIndex) : ListItemEvent(itemIndex);

public class ListItemClickedEvent(int itemIndex) : ListItemEvent(itemIndex);

public class ListItemSelectedEvent(int itemIndex) : ListItemEvent(itemIndex);

public class ListItemUnselectedEvent(int itemIndex) : ListItemEvent(itemIndex);

public interface IListContainerMediator<TData> where TData : class, IListItemDataProvider
{
    IEventDispatcher EventBus { get; }
    void SetData(List<TData> data);
    void SelectItemAt(int index);
    void UnselectItemAt(int index);
    int? GetSelectedIndex();
    TData? GetSelectedItem();
    List<TData> GetSelectedItems();
    void UnselectAll();
    int FindItemIndex(TData data);
    void RemoveItemAt(int index);
    TData? GetDataproviderAt(int index);
}

public interface IListItemMediator<T>
{
    void SetData(T data, int index);
    void SetIndex(int index);
    void SetSelected(bool selected);
    IEventDispatcher EventBus { set; }
}

/// <summary>
/// A list of data items shown by item mediators, with single or multiple selection. Clicks and selection changes
/// are reported on the list's own <see cref="EventBus"/> (listen there, not on the scene's bus): for a click on
/// item i, <see cref="ListItemClickedEvent"/>, then <see cref="ListItemSelectedEvent"/> or
/// <see cref="ListItemUnselectedEvent"/> when the click changed its selection.
/// </summary>
public abstract class ListBaseMediator<TView, TMediator, TData> : Mediator<TView>, IListContainerMediator<TData>
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    public IEventDispatcher EventBus { get; private set; } = null!;
    public List<int> SelectedItemIndexes { get; private set; } = new();
    public bool Multiselect;
    public bool Unselectable;
    protected List<TMediator> ItemMediators = new();
    protected List<TData> DataProviders = new();

    protected override void Init()
    {
        EventBus = new EventDispatcher();
        SelectedItemIndexes = new List<int>();
        EventBus.AddListener<ListItemClickedInternalEvent>(OnItemClicked);
        base.Init();
    }

    public override void Destroy()
    {
        foreach (var m in ItemMediators) m.Destroy();
        ItemMediators.Clear();
        EventBus?.RemoveAllEvents();
        base.Destroy();
    }

    /// <summary>Replaces the data (the given list itself is kept); the selection is cleared.</summary>
    public virtual void SetData(List<TData> data)
    {
        UnselectAll();
        if (View != null && View.EmptyContent) View.EmptyContent!.SetActive(data == null || data.Count == 0);
        DataProviders = data ?? new List<TData>();
    }

    public void SelectItemAt(int index)
    {
        if (SelectedItemIndexes.Contains(index)) return;
        if (!Multiselect && SelectedItemIndexes.Count > 0) ApplyItemUnselection(SelectedItemIndexes[0]);
        ApplyItemSelection(index);
        SelectionUpdated(index);
    }

    public void UnselectItemAt(int index)
    {
        if (!SelectedItemIndexes.Contains(index)) return;
        ApplyItemUnselection(index);
        SelectionUpdated(index);
    }

    public int? GetSelectedIndex() => SelectedItemIndexes.Count > 0 ? SelectedItemIndexes[0] : null;

    public TData? GetSelectedItem() => GetSelectedIndex() is { } i ? GetDataproviderAt(i) : null;

    public List<TData> GetSelectedItems()
    {
        var list = new List<TData>();
        foreach (var i in SelectedItemIndexes)
            if (GetDataproviderAt(i) is { } d) list.Add(d);
        return list;
    }

    public virtual void UnselectAll()
    {
        foreach (var i in SelectedItemIndexes) GetMediatorAt(i)?.SetSelected(false);
        SelectedItemIndexes.Clear();
    }

    public int FindItemIndex(TData data)
    {
        for (var i = 0; i < DataProviders.Count; i++)
            if (ReferenceEquals(DataProviders[i], data)) return i;
        return -1;
    }

    protected int FindItemIndexByCustom<T>(Func<TData, T, bool> predicate, T searched)
    {
        for (var i = 0; i < DataProviders.Count; i++)
            if (predicate(DataProviders[i], searched)) return i;
        return -1;
    }

    protected TData? FindDataproviderByCustom<T>(Func<TData, T, bool> predicate, T searched) =>
        GetDataproviderAt(FindItemIndexByCustom(predicate, searched));

    protected TMediator? FindItemMediatorByCustom<T>(Func<TData, T, bool> predicate, T searched) =>
        GetMediatorAt(FindItemIndexByCustom(predicate, searched));

    public TData? GetDataproviderAt(int index) => index >= 0 && index < DataProviders.Count ? DataProviders[index] : null;

    /// <summary>Removes the data item at the index; the item mediators after it take their new positions (the
    /// ones beyond the new count are hidden) but keep what they show.</summary>
    public virtual void RemoveItemAt(int index)
    {
        if (GetDataproviderAt(index) is not { } data) return;
        DataProviders.Remove(data);
        for (var i = index; i < ItemMediators.Count; i++)
        {
            if (i < DataProviders.Count) ItemMediators[i].SetIndex(i);
            else ItemMediators[i].SetActive(false);
        }
    }

    protected virtual TMediator? GetMediatorAt(int index) => index >= 0 && index < ItemMediators.Count ? ItemMediators[index] : null;

    protected virtual TMediator? CreateItemMediator(int index, SceneObject? template, RectTransform? parent)
    {
        var m = UIManager.CreateUIMediator<TMediator>(template, parent, null);
        if (m != null) m.EventBus = EventBus;
        return m;
    }

    protected virtual void SetItemData(TMediator mediator, TData data, int index) => mediator.SetData(data, index);

    protected virtual void ApplyItemSelection(int index)
    {
        SelectedItemIndexes.Add(index);
        GetMediatorAt(index)?.SetSelected(true);
    }

    protected virtual void ApplyItemUnselection(int index)
    {
        SelectedItemIndexes.Remove(index);
        GetMediatorAt(index)?.SetSelected(false);
    }

    protected virtual void ListItemClicked(int index) { }

    protected virtual void ListItemSelected(int index) { }

    protected virtual void ListItemUnselected(int index) { }

    protected virtual void SelectionUpdated(int index) { }

    private void OnItemClicked(ListItemClickedInternalEvent e)
    {
        var i = e.ItemIndex;
        var selected = false;
        var unselected = false;
        if (!SelectedItemIndexes.Contains(i))
        {
            SelectItemAt(i);
            SelectionUpdated(i);
            ListItemSelected(i);
            selected = true;
        }
        else if (Unselectable)
        {
            UnselectItemAt(i);
            SelectionUpdated(i);
            ListItemUnselected(i);
            unselected = true;
        }
        ListItemClicked(i);
        EventBus.DispatchEvent(new ListItemClickedEvent(i));
        if (selected) EventBus.DispatchEvent(new ListItemSelectedEvent(i));
        if (unselected) EventBus.DispatchEvent(new ListItemUnselectedEvent(i));
    }
}

/// <summary>A list with one item mediator per data item; item mediators beyond the data are hidden, never destroyed.</summary>
public class ListContainerMediator<TView, TMediator, TData> : ListBaseMediator<TView, TMediator, TData>
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    public override void SetData(List<TData> data)
    {
        base.SetData(data);
        for (var i = 0; i < DataProviders.Count; i++)
        {
            var m = GetMediator(i);
            if (m != null) SetItemData(m, DataProviders[i], i);
        }
        for (var i = DataProviders.Count; i < ItemMediators.Count; i++) ItemMediators[i].SetActive(false);
    }

    public TMediator? GetMediator(int index)
    {
        if (index < 0) return null;
        if (index < ItemMediators.Count)
        {
            ItemMediators[index].SetActive(true);
            return ItemMediators[index];
        }
        var m = CreateItemMediator(index, View?.ItemPrefab, View?.ContentsParent);
        if (m != null) ItemMediators.Add(m);
        return m;
    }
}

/// <summary>An item of a list: reports clicks on its select button to the list while enabled.</summary>
public class ListItemMediator<TView, TData> : Mediator<TView>, IListItemMediator<TData> where TView : ListItemView
{
    public IEventDispatcher? EventBus { get; set; }
    public bool IsSelected;
    public bool IsEnabled = true;
    public TData? DataProvider;
    public int Index;

    protected override void Init()
    {
        base.Init();
        if (View != null && View.SelectButton != null) AttachButtonListener(View.SelectButton, Select);
    }

    public virtual void SetData(TData data, int index)
    {
        DataProvider = data;
        Index = index;
    }

    public void SetIndex(int index) => Index = index;

    public virtual void SetEnabled(bool enabled)
    {
        IsEnabled = enabled;
        if (View != null && View.SelectButton != null) View.SelectButton.Interactable = enabled;
    }

    public virtual void SetSelected(bool selected) => IsSelected = selected;

    protected void Select()
    {
        if (IsEnabled && EventBus != null) EventBus.DispatchEvent(new ListItemClickedInternalEvent(Index));
    }

    IEventDispatcher IListItemMediator<TData>.EventBus { set => EventBus = value; }
}

/// <summary>A list shown as a popup; the back button closes it through the popup manager.</summary>
public class ListContainerPopupMediator<TView, TMediator, TData> : ListContainerMediator<TView, TMediator, TData>, IPopupMediator
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    [Inject] protected IPopUpManager PopupManager = null!;

    public virtual void HandleBackButton() => Close();

    public virtual void Close() => PopupManager.ClosePopUp(this);
}

/// <summary>A list used as the content of a tab. Unlike the tab and virtual-list tab contents it keeps no canvas of
/// its own: it hides by its view object's active state, as every list does.</summary>
public class ListContainerTabMediator<TView, TMediator, TData> : ListContainerMediator<TView, TMediator, TData>, ITabMediator
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    public int TabIndex { get; set; }

    public void SetParent(RectTransform parent, bool worldPositionStays) => TabPlacement.SetParent(UIgo, parent, worldPositionStays);

    public void SetSiblingIndex(int index) => TabPlacement.SetSiblingIndex(UIgo, index);
}
