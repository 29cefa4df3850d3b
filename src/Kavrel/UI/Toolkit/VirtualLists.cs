/*
 * Shows a long list through a few item views that are reused as it scrolls. The mediator's Init
 * makes the item mediators and then lets the scroller collect their views; SetData starts the
 * window at row 0. On a scroll the scroller shifts its window, raises ItemIndexChangedEvent and
 * places the reused view, while the mediator shifts its own window and fills that view with the
 * new row. Each side holds a mapper, and the two must agree in counts and first index, because one
 * slot number picks both the view and its mediator.
 */
using System.Numerics;

namespace Kavrel;

/// <summary>The window of a virtual list: which data indices the view slots show. Slot of data index d is d mod the view count.</summary>
public class VirtualizedListMapper
{
    public VirtualizedListMapper(int viewCount, int dataCount)
    {
        // Short data gets fewer slots, so every slot has a row while the window stays inside the
        // data.
        ViewCount = Math.Min(viewCount, dataCount);
        DataCount = dataCount;
    }

    public int FirstDataIndex { get; set; }
    public int ViewCount { get; }
    public int DataCount { get; }

    /// <summary>
    /// Inclusive. With no slots it is one less than FirstDataIndex, so IsItemVisible is false for
    /// every row.
    /// </summary>
    public int LastDataIndex => FirstDataIndex + ViewCount - 1;
    /// <summary>
    /// With 5 slots and FirstDataIndex 3 the window is rows 3 to 7, held by slots 3, 4, 0, 1, 2:
    /// the first slot is 3 and the last is 2.
    /// </summary>
    public int FirstViewIndex => ViewCount == 0 ? 0 : PosMod(FirstDataIndex, ViewCount);
    public int LastViewIndex => ViewCount == 0 ? 0 : PosMod(FirstDataIndex + ViewCount - 1, ViewCount);

    public int GetViewIndex(int dataIndex) => ViewCount == 0 ? 0 : PosMod(dataIndex, ViewCount);

    public bool IsItemVisible(int dataIndex) => dataIndex >= FirstDataIndex && dataIndex <= LastDataIndex;

    /// <summary>
    /// The C# remainder keeps the sign of x, so m is added before the second remainder: -1 with m =
    /// 5 gives 4, not -1.
    /// </summary>
    private static int PosMod(int x, int m) => m == 0 ? x : ((x % m) + m) % m;
}

/// <summary>
/// On a vertical scroll view: positions a few item views under the content and, as the view scrolls, moves the one
/// that leaves the top to the bottom (or back), raising <see cref="ItemIndexChangedEvent"/> with +1 or -1.
/// Selected items are <see cref="SelectedItemSize"/> high, the others <see cref="NormalItemSize"/>.
/// </summary>
public class VirtualListScroller : Component
{
    public int NumRenderers = 10;
    public event Action<int>? ItemIndexChangedEvent;
    public float PaddingTop;
    public float PaddingBottom;
    public float NormalItemSize;
    public float SelectedItemSize;
    /// <summary>
    /// After LayoutAfterSelection this is the caller's own list, not a copy, so later changes to it
    /// show up in the next layout.
    /// </summary>
    [NonSerialized] private List<int> _selectedItemIndexes = new();
    [NonSerialized] private ScrollRect? _scrollRect;
    [NonSerialized] private RectTransform? _content;
    /// <summary>
    /// Indexed by slot, so its order must match the order of the mediator's item mediators.
    /// </summary>
    [NonSerialized] private List<RectTransform> _items = new();
    [NonSerialized] private RectTransform? _scrollRectTransform;
    [NonSerialized] private VirtualizedListMapper? _mapper;

    public VirtualizedListMapper? Mapper => _mapper;

    /// <summary>
    /// Run this after the item views exist, since it collects them from the content's children once
    /// and does not look again.
    /// </summary>
    public void Init()
    {
        _scrollRect = GetComponent<ScrollRect>();
        _scrollRectTransform = Transform as RectTransform;
        if (_scrollRect == null || _scrollRectTransform == null)
        {
            Log.Error($"{this} needs a scroll view on an interface object");
            return;
        }
        _scrollRect.OnValueChanged.AddListener(OnScroll);
        _scrollRectTransform.Pivot = new Vector2(0, 1);
        _content = _scrollRect.Content;
        FitRenderersToView();
        _items = new List<RectTransform>();
        if (_content == null) return;
        for (var i = 0; i < _content.ChildCount; i++)
        {
            // Children that are not list items are skipped and take up no slot number.
            if (_content.GetChild(i) is not RectTransform child || child.SceneObject.GetComponent<ListItemView>() == null) continue;
            // UpdateItemPos computes the row's top edge, so the pivot has to sit on that edge.
            child.Pivot = child.Pivot with { Y = 1 };
            _items.Add(child);
        }
        // Only vertical scrolling is laid out; a horizontal view is told and otherwise treated the same.
        if (_scrollRect.Horizontal) Log.Error(string.Format("{0} currently support only vertical scroll", this));
    }

    /// <summary>
    /// Sets <see cref="NumRenderers"/> to the views a list of this height needs: as many as fit, plus two.
    /// The list calls it before making its item views, so there are never fewer views than slots.
    /// </summary>
    public void FitRenderersToView()
    {
        // A height of 450 with rows of 100 gives 5 + 2 = 7. Up to 1.5 rows may wait above the top
        // edge, which still leaves 550 of the 700 to cover the view. A row size of zero would
        // divide by zero, so the count then stays as it was.
        if (Transform is RectTransform rt && NormalItemSize > 0) NumRenderers = (int)MathF.Ceiling(rt.Size.Y / NormalItemSize) + 2;
    }

    private int GetSelectedItemsCountBefore(int dataIndex) => _selectedItemIndexes.Count(i => i < dataIndex);

    /// <summary>
    /// Y runs upward, so rows further down get more negative values. With sizes 100 and 160, top
    /// padding 10 and one selected row above row 3, y is -(300 + 60 + 10) = -370.
    /// </summary>
    public void UpdateItemPos(int dataIndex)
    {
        if (_mapper == null) return;
        var slot = _mapper.GetViewIndex(dataIndex);
        if (slot < 0 || slot >= _items.Count) return;
        var item = _items[slot];
        var y = -(NormalItemSize * dataIndex + (SelectedItemSize - NormalItemSize) * GetSelectedItemsCountBefore(dataIndex) + PaddingTop);
        item.AnchoredPosition = item.AnchoredPosition with { Y = y };
    }

    /// <summary>
    /// Counts all the data rows, not just the ones with views, so the scroll range fits the whole
    /// list: 10 rows of 100, one of them selected at 160, and 20 of padding make 1080.
    /// </summary>
    public void UpdateContentSize()
    {
        if (_content == null || _mapper == null) return;
        var h = PaddingTop + PaddingBottom + NormalItemSize * _mapper.DataCount + (SelectedItemSize - NormalItemSize) * _selectedItemIndexes.Count;
        _content.SetSizeWithCurrentAnchors(RectAxis.Vertical, h);
    }

    /// <summary>
    /// The new mapper starts at row 0, where slot and data index are equal, so the loop can pass
    /// the slot as a row. The content goes back to the top to match that window.
    /// </summary>
    public void UpdateAfterSettingData(int count)
    {
        _mapper = new VirtualizedListMapper(NumRenderers, count);
        for (var slot = 0; slot < _mapper.ViewCount; slot++) UpdateItemPos(slot);
        UpdateContentSize();
        if (_content != null) _content.AnchoredPosition = Vector2.Zero;
    }

    public void LayoutAfterSelection(int changedIndex, List<int> selectedIndexes)
    {
        _selectedItemIndexes = selectedIndexes;
        if (_mapper == null) return;
        // A changed height moves the rows below it, so the whole window is placed again.
        for (var d = _mapper.FirstDataIndex; d <= _mapper.LastDataIndex; d++) UpdateItemPos(d);
        UpdateContentSize();
    }

    /// <summary>Recycles views while the top one is too far above or below the view's top edge.</summary>
    public void OnScroll(Vector2 _)
    {
        if (_mapper == null || _scrollRectTransform == null || _items.Count == 0) return;
        // One call moves the window by at most ViewCount rows, and stops earlier once the top row
        // is within the limits.
        for (var n = 0; n < _mapper.ViewCount; n++)
        {
            var top = _items[_mapper.FirstViewIndex];
            var y = TopEdgeAboveView(top);
            // The gap between the two limits stops a view from flipping back and forth. With rows
            // of 100, a top row 160 above the edge is recycled and the next one is then 60 above
            // it, which is over the lower limit of 50.
            if (y > NormalItemSize * 1.5f && _mapper.LastDataIndex < _mapper.DataCount - 1)
            {
                _mapper.FirstDataIndex++;
                // The window has already moved here, and the listener moves its own by the same
                // step. The view that held the old first row has the slot of the new last row, so
                // it is the one placed below.
                ItemIndexChangedEvent?.Invoke(1);
                UpdateItemPos(_mapper.LastDataIndex);
            }
            else if (y < NormalItemSize * 0.5f && _mapper.FirstDataIndex > 0)
            {
                _mapper.FirstDataIndex--;
                ItemIndexChangedEvent?.Invoke(-1);
                UpdateItemPos(_mapper.FirstDataIndex);
            }
            else break;
        }
    }

    /// <summary>The item's top edge in the scroll view's local space, measured upward from the view's top.</summary>
    private float TopEdgeAboveView(RectTransform item)
    {
        // Going through world space takes in the content's scroll offset. The result is positive
        // while the edge is above the view's top and negative below it.
        var r = item.Rect;
        var world = item.TransformPoint(new Vector3(0, r.YMax, 0));
        var local = _scrollRectTransform!.InverseTransformPoint(world);
        return local.Y - _scrollRectTransform.Rect.YMax;
    }
}

/// <summary>
/// A list that shows a long data list with a few recycled item mediators (as many as the scroller's view count);
/// the scroller tells it when the window moved and the item that came into view is given its data.
/// </summary>
public class VirtualListMediator<TView, TMediator, TData> : ListBaseMediator<TView, TMediator, TData>
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    /// <summary>
    /// Starts empty, so GetMediatorAt returns null for every index until SetData has run.
    /// </summary>
    private VirtualizedListMapper _mapper = new(0, 0);
    /// <summary>
    /// How many leading item mediators the last SetData left active; SetData activates just those
    /// from this slot on.
    /// </summary>
    private int _visibleMediatorsCount;

    protected override void Init()
    {
        base.Init();
        var scroller = View?.ListScroller;
        if (scroller == null)
        {
            Log.Warning(Tags.Aqua(string.Format("{0} needs {1} to work properly.", this, typeof(VirtualListScroller))));
            return;
        }
        scroller.ItemIndexChangedEvent += OnIndexChanged;
        // Sets NumRenderers before it is read for the number of mediators to make.
        scroller.FitRenderersToView();
        var count = scroller.NumRenderers;
        for (var i = 0; i < count; i++)
        {
            var m = CreateItemMediator(i, View!.ItemPrefab, View.ContentsParent);
            if (m != null) ItemMediators.Add(m);
        }
        // Comes after the loop because the scroller collects the views the loop has made.
        scroller.Init();
    }

    public override void Destroy()
    {
        // Unsubscribes before the base teardown, so a scroll can no longer call into this
        // mediator.
        if (View?.ListScroller != null) View.ListScroller.ItemIndexChangedEvent -= OnIndexChanged;
        base.Destroy();
    }

    public override void SetData(List<TData> data)
    {
        base.SetData(data);
        var scroller = View?.ListScroller;
        if (scroller == null) return;
        // never more slots than item views were made
        _mapper = new VirtualizedListMapper(Math.Min(scroller.NumRenderers, ItemMediators.Count), DataProviders.Count);
        // Must precede UpdateAfterSettingData, which builds the scroller's mapper from
        // NumRenderers; this gives both mappers the same view count.
        scroller.NumRenderers = Math.Min(scroller.NumRenderers, ItemMediators.Count);
        scroller.UpdateAfterSettingData(DataProviders.Count);
        for (var i = 0; i < _mapper.ViewCount; i++)
        {
            var m = ItemMediators[i];
            if (i >= _visibleMediatorsCount) m.SetActive(true);
            SetItemData(m, DataProviders[i], i);
        }
        // With 7 mediators and 3 rows, slots 3 to 6 are hidden; a later list of 5 rows activates
        // slots 3 and 4 again.
        for (var i = _mapper.ViewCount; i < ItemMediators.Count; i++) ItemMediators[i].SetActive(false);
        _visibleMediatorsCount = _mapper.ViewCount;
    }

    private void OnIndexChanged(int increment)
    {
        // Shifted before any early return, to stay in step with the scroller's window.
        _mapper.FirstDataIndex += increment;
        var d = increment > 0 ? _mapper.LastDataIndex : _mapper.FirstDataIndex;
        var m = GetMediatorAt(d);
        if (m == null || GetDataproviderAt(d) is not { } data) return;
        SetItemData(m, data, d);
        // The reused mediator still carries the selection state of its former row, so it is set
        // for the new one.
        m.SetSelected(SelectedItemIndexes.Contains(d));
    }

    protected override TMediator? GetMediatorAt(int index)
    {
        // Without this check, row 7 in a window of rows 0 to 4 would map to slot 2, which is
        // showing row 2.
        if (!_mapper.IsItemVisible(index)) return null;
        var slot = _mapper.GetViewIndex(index);
        return slot < ItemMediators.Count ? ItemMediators[slot] : null;
    }

    /// <summary>
    /// The index is recorded even when the row has no view; OnIndexChanged applies the state when
    /// it scrolls in.
    /// </summary>
    protected override void ApplyItemSelection(int index)
    {
        SelectedItemIndexes.Add(index);
        GetMediatorAt(index)?.SetSelected(true);
    }

    protected override void ApplyItemUnselection(int index)
    {
        SelectedItemIndexes.Remove(index);
        GetMediatorAt(index)?.SetSelected(false);
    }

    protected override void SelectionUpdated(int index)
    {
        base.SelectionUpdated(index);
        View?.ListScroller?.LayoutAfterSelection(index, SelectedItemIndexes);
    }

    public override void UnselectAll()
    {
        if (SelectedItemIndexes.Count == 0) return;
        foreach (var i in SelectedItemIndexes) GetMediatorAt(i)?.SetSelected(false);
        // Cleared after the loop that reads it and before the layout, which then uses the normal
        // height for every row.
        SelectedItemIndexes.Clear();
        View?.ListScroller?.LayoutAfterSelection(-1, SelectedItemIndexes);
    }

    /// <summary>
    /// Sets the whole list again, so the window returns to row 0 and the scroll position to the
    /// top.
    /// </summary>
    public override void RemoveItemAt(int index)
    {
        if (GetDataproviderAt(index) is not { } data) return;
        DataProviders.Remove(data);
        SetData(DataProviders);
    }
}

/// <summary>
/// The back button goes through Close, so an override of Close covers both ways out.
/// </summary>
public class VirtualListPopupMediator<TView, TMediator, TData> : VirtualListMediator<TView, TMediator, TData>, IPopupMediator
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    [Inject] protected IPopUpManager PopupManager = null!;

    public virtual void HandleBackButton() => Close();

    public virtual void Close() => PopupManager.ClosePopUp(this);
}

/// <summary>
/// Placement calls made before the view exists are dropped, not replayed later.
/// </summary>
public class VirtualListTabMediator<TView, TMediator, TData> : VirtualListMediator<TView, TMediator, TData>, ITabMediator
    where TView : ListContainerView
    where TMediator : class, IMediator, IListItemMediator<TData>, new()
    where TData : class, IListItemDataProvider
{
    public int TabIndex { get; set; }

    protected override void Init()
    {
        EnableHidingByCanvas(true);
        base.Init();
    }

    public void SetParent(RectTransform parent, bool worldPositionStays) => TabPlacement.SetParent(UIgo, parent, worldPositionStays);

    public void SetSiblingIndex(int index) => TabPlacement.SetSiblingIndex(UIgo, index);
}
