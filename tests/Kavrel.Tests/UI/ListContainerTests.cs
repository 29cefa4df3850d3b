/*
 * Tests two kinds of list: RowListMediator, with one item mediator per row, and
 * RowVirtualListMediator, which reuses a few views for many rows through VirtualListScroller and
 * VirtualizedListMapper. Helpers build the view tree and attach the mediator; a test then sets
 * rows, taps items or scrolls, and reads the item mediators and their positions. Scrolling is done
 * in two steps: move the content's anchored position, then call OnScroll, which brings the views
 * up to date.
 */
using System.Numerics;

namespace Kavrel.Tests.UI;

public class Row : IListItemDataProvider
{
    public string Name;

    public Row(string name) => Name = name;
}

public class RowItemMediator : ListItemMediator<ListItemView, Row>
{
    public override void SetData(Row data, int index)
    {
        base.SetData(data, index);
        // Names the scene object after its row, so a view that is handed another row changes its
        // name too.
        UIgo.Name = data.Name;
    }
}

public class RowListMediator : ListContainerMediator<ListContainerView, RowItemMediator, Row>
{
    /// <summary>
    /// Hidden mediators are in this list as well, so it can be longer than the data: after going
    /// from 8 rows to 5 it still holds 8.
    /// </summary>
    public List<RowItemMediator> Items => ItemMediators;
}

public class RowVirtualListMediator : VirtualListMediator<ListContainerView, RowItemMediator, Row>
{
    /// <summary>
    /// The index here is a view slot and not a row number: after scrolling, slot 0 can show row 7.
    /// </summary>
    public List<RowItemMediator> Items => ItemMediators;
}

public class ListContainerTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static SceneObject ItemTemplate()
    {
        // The item is anchored to its parent's top edge, stretched over its width and 100 high,
        // which matches the normal item size given to the virtual scroller.
        var root = SceneObject.CreateUI("Item", template: true);
        ((RectTransform)root.Transform).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        root.AddComponent<Image>();
        var view = root.AddComponent<ListItemView>();
        view.SelectButton = root.AddComponent<Button>();
        return root;
    }

    private ListContainerView ListView()
    {
        var so = SceneObject.CreateUI("List", _ui.Settings.UIParent);
        var rt = (RectTransform)so.Transform;
        // At 900 high the list has room for the eight rows of 100 that its largest test uses.
        rt.SizeDelta = new Vector2(400, 900);
        var view = so.AddComponent<ListContainerView>();
        var contents = (RectTransform)SceneObject.CreateUI("Contents", rt).Transform;
        contents.Stretch();
        var layout = contents.SceneObject.AddComponent<VerticalLayoutGroup>();
        // With expansion and height control off, the group leaves each item at its own height of
        // 100 instead of spreading a few rows over the whole list.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        view.ContentsParent = contents;
        view.ItemPrefab = ItemTemplate();
        view.EmptyContent = SceneObject.CreateUI("Empty", rt);
        return view;
    }

    private static List<Row> Rows(int n, string prefix = "r") => Enumerable.Range(0, n).Select(i => new Row(prefix + i)).ToList();

    private (RowListMediator list, List<string> events) MakeList(int rows)
    {
        // Listeners go on the list's own bus before the rows are set, so an event raised while
        // filling the list would show up in the expected sequences.
        var list = _ui.UI.AttachUIMediator<RowListMediator>(ListView());
        var events = new List<string>();
        list.EventBus.AddListener<ListItemClickedEvent>(e => events.Add("clicked " + e.ItemIndex));
        list.EventBus.AddListener<ListItemSelectedEvent>(e => events.Add("selected " + e.ItemIndex));
        list.EventBus.AddListener<ListItemUnselectedEvent>(e => events.Add("unselected " + e.ItemIndex));
        list.SetData(Rows(rows));
        // Gives the layout a frame to place the items before a test taps at their positions.
        _ui.Host.Frame();
        return (list, events);
    }

    private void Tap(RowItemMediator item) => _ui.Host.Tap(item.UIgo.GetComponent<ListItemView>()!);

    [Fact]
    public void Single_select_moves_the_selection_and_reports_clicks_and_selections_on_the_list_bus()
    {
        var (list, events) = MakeList(4);
        Assert.Null(list.GetSelectedIndex());
        Tap(list.Items[0]);
        Tap(list.Items[2]);
        // Item 0 loses its selection when item 2 is tapped, but no "unselected" event is sent for
        // it; that event comes when a second click clears an item.
        Assert.Equal(["clicked 0", "selected 0", "clicked 2", "selected 2"], events);
        Assert.Equal([2], list.SelectedItemIndexes);
        Assert.False(list.Items[0].IsSelected);
        Assert.True(list.Items[2].IsSelected);
        Assert.Equal("r2", list.GetSelectedItem()!.Name);
    }

    /// <summary>
    /// The second click is reported in both cases. Only with Unselectable on does it also clear the
    /// selection and send "unselected".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "clicked 1", "selected 1", "clicked 1", "unselected 1" }, new int[0])]
    [InlineData(false, new[] { "clicked 1", "selected 1", "clicked 1" }, new[] { 1 })]
    public void A_second_click_unselects_only_when_unselectable(bool unselectable, string[] expected, int[] selectedAfter)
    {
        var (list, events) = MakeList(3);
        list.Unselectable = unselectable;
        Tap(list.Items[1]);
        Tap(list.Items[1]);
        Assert.Equal(expected, events);
        Assert.Equal(selectedAfter, list.SelectedItemIndexes);
    }

    [Fact]
    public void Multiselect_keeps_every_selection_in_order_and_a_disabled_item_reports_nothing()
    {
        var (list, events) = MakeList(3);
        list.Multiselect = true;
        Tap(list.Items[2]);
        Tap(list.Items[0]);
        // The order is that of the taps, 2 and then 0, not that of the rows.
        Assert.Equal(["r2", "r0"], list.GetSelectedItems().Select(r => r.Name));
        events.Clear();
        list.Items[1].SetEnabled(false);
        _ui.Host.Click(UIFixture.Centre(list.Items[1].UIgo.GetComponent<ListItemView>()!)); // pressed where a player would
        Assert.Empty(events);
    }

    [Fact]
    public void Fewer_data_hide_item_mediators_and_more_bring_them_back_with_new_data()
    {
        var (list, _) = MakeList(8);
        // A copy is needed: Items returns the list in use, and comparing that with itself later
        // would prove nothing about the mediators being kept.
        var first = list.Items.ToList();
        list.SetData(Rows(5));
        Assert.Equal(8, list.Items.Count);
        Assert.Equal(5, list.Items.Count(m => m.UIgo.ActiveSelf));
        list.SetData(Rows(8, "n"));
        Assert.Equal(first, list.Items);
        Assert.All(list.Items, m => Assert.True(m.UIgo.ActiveSelf));
        Assert.Equal("n7", list.Items[7].DataProvider!.Name);

        // Climbs from the item to the contents object and on to the list root, which carries the
        // view.
        var empty = ((ListContainerView)list.Items[0].UIgo.Transform.Parent!.Parent!.SceneObject.GetComponent<ListContainerView>()!).EmptyContent!;
        Assert.False(empty.ActiveSelf);
        list.SetData(new List<Row>());
        Assert.True(empty.ActiveSelf);
    }

    [Fact]
    public void Removing_an_item_renumbers_the_later_items_and_hides_the_last()
    {
        var (list, _) = MakeList(3);
        // Holds one row, the last of three. Once row 0 is removed, the same object must be found
        // at index 1.
        var rows = list.GetDataproviderAt(2);
        list.RemoveItemAt(0);
        // An index outside the data is ignored, so only the first removal counts and two rows
        // remain.
        list.RemoveItemAt(9);
        Assert.Equal(0, list.FindItemIndex(list.GetDataproviderAt(0)!));
        Assert.Equal(1, list.FindItemIndex(rows!));
        Assert.Equal([0, 1], list.Items.Take(2).Select(m => m.Index));
        Assert.False(list.Items[2].UIgo.ActiveSelf);
    }

    // ---- virtual list ----

    private (RowVirtualListMediator list, VirtualListScroller scroller, RectTransform content) MakeVirtualList(float selectedSize = 100, float paddingTop = 0, float height = 500, bool horizontal = false)
    {
        var so = SceneObject.CreateUI("VirtualList", _ui.Settings.UIParent);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = new Vector2(400, height);
        so.AddComponent<Image>();
        so.AddComponent<RectMask>();
        var scroll = so.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        var content = (RectTransform)SceneObject.CreateUI("Content", rt).Transform;
        // Hangs from the top edge, so a positive anchored Y moves the content up and scrolls down.
        // The height of 500 is only a start: with ten rows the scroller makes it 1000.
        content.Set(new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new Vector2(0, 500));
        scroll.Content = content;
        var scroller = so.AddComponent<VirtualListScroller>();
        // Sizes are set before the mediator is attached, because the number of views has already
        // been worked out from them when attaching returns.
        scroller.NormalItemSize = 100;
        scroller.SelectedItemSize = selectedSize;
        scroller.PaddingTop = paddingTop;
        var view = so.AddComponent<ListContainerView>();
        view.ContentsParent = content;
        view.ItemPrefab = ItemTemplate();
        view.ListScroller = scroller;
        var list = _ui.UI.AttachUIMediator<RowVirtualListMediator>(view);
        return (list, scroller, content);
    }

    /// <summary>
    /// Measured from the top of the content and negative downwards: without padding or a taller
    /// selected item, row i sits at -100 * i.
    /// </summary>
    private static float Y(RowItemMediator m) => ((RectTransform)m.UIgo.Transform).AnchoredPosition.Y;

    [Fact]
    public void A_virtual_list_uses_as_many_views_as_fit_plus_two()
    {
        var (list, scroller, _) = MakeVirtualList();
        // A height of 500 fits five items of 100, and two spare views make seven. With only three
        // rows, the other four views are hidden.
        Assert.Equal(7, scroller.NumRenderers);
        list.SetData(Rows(100));
        Assert.Equal(7, list.Items.Count(m => m.UIgo.ActiveSelf));
        list.SetData(Rows(3));
        Assert.Equal(3, list.Items.Count(m => m.UIgo.ActiveSelf));
    }

    /// <summary>
    /// The fitting count is rounded up before the two spares are added: 250 / 100 gives 3 and so 5
    /// views, while 1500 / 100 gives 15 and so 17.
    /// </summary>
    [Theory]
    [InlineData(500, 7)]
    [InlineData(1500, 17)]  // more than the template's count of 10
    [InlineData(250, 5)]
    public void A_virtual_list_makes_its_views_for_the_height_it_has_and_leaves_no_gap(float height, int views)
    {
        var (list, scroller, _) = MakeVirtualList(height: height);
        Assert.Equal(views, scroller.NumRenderers);
        Assert.Equal(views, list.Items.Count);
        list.SetData(Rows(100));
        var shown = list.Items.Where(m => m.UIgo.ActiveSelf).ToList();
        Assert.Equal(views, shown.Count);
        Assert.Equal(Enumerable.Range(0, views).Select(i => -100f * i), shown.Select(Y));
        Assert.Equal(Enumerable.Range(0, views).Select(i => "r" + i), shown.Select(m => m.DataProvider!.Name));
    }

    [Fact]
    public void A_horizontal_scroller_logs_its_error_and_still_works_as_a_vertical_one()
    {
        // Capture has to start before the list is built, since the error is logged during set-up.
        using var log = new LogCapture();
        var (list, scroller, content) = MakeVirtualList(horizontal: true);
        Assert.Single(log.Errors, e => e.Contains("currently support only vertical scroll"));
        Assert.Equal(7, scroller.NumRenderers);
        Assert.Equal(new Vector2(0, 1), ((RectTransform)scroller.Transform).Pivot);
        list.SetData(Rows(10));
        Assert.Equal(-600, Y(list.Items[6]));
        Assert.Equal(1000, content.Size.Y);

        content.AnchoredPosition = new Vector2(0, 160);
        scroller.OnScroll(Vector2.Zero);
        Assert.Equal(1, scroller.Mapper!.FirstDataIndex);
        Assert.Equal("r7", list.Items[0].DataProvider!.Name);
    }

    [Fact]
    public void A_selected_item_is_taller_and_pushes_the_items_below_it()
    {
        var (list, _, content) = MakeVirtualList(selectedSize: 150, paddingTop: 10);
        list.SetData(Rows(20));
        var before = content.Size.Y;
        // Padding of 10 plus five items of 100 puts row 5 at -510. Selecting row 2 makes it 50
        // taller, which moves row 5 to -560; row 2 itself stays at -210 because it grows
        // downwards.
        Assert.Equal(-510, Y(list.Items[5]));
        list.SelectItemAt(2);
        Assert.Equal(-560, Y(list.Items[5]));
        Assert.Equal(-210, Y(list.Items[2]));
        Assert.Equal(before + 50, content.Size.Y);
    }

    [Fact]
    public void Scrolling_recycles_the_top_view_to_the_bottom_and_back_without_leaving_the_data()
    {
        var (list, scroller, content) = MakeVirtualList();
        list.SetData(Rows(10));
        list.SelectItemAt(0);
        // Keeps hold of one view slot, so the assertions can follow which row it shows as the
        // window moves.
        var slot0 = list.Items[0];

        content.AnchoredPosition = new Vector2(0, 160);
        scroller.OnScroll(Vector2.Zero);
        // Scrolled by 160, row 0 is fully out of view and row 1 is the first one showing. Seven
        // views now cover rows 1 to 7, and slot 0 passes from row 0 to row 7 at -700.
        Assert.Equal(1, scroller.Mapper!.FirstDataIndex);
        Assert.Equal("r7", slot0.DataProvider!.Name);
        // Selection belongs to the row and not to the view, so the recycled view must not carry it
        // over to row 7.
        Assert.False(slot0.IsSelected);
        Assert.Equal(-700, Y(slot0));

        content.AnchoredPosition = new Vector2(0, 10000); // far past the end: the window stops at the last item
        scroller.OnScroll(Vector2.Zero);
        Assert.Equal(9, scroller.Mapper.LastDataIndex);

        content.AnchoredPosition = Vector2.Zero;
        scroller.OnScroll(Vector2.Zero);
        Assert.Equal(0, scroller.Mapper.FirstDataIndex);
        Assert.Equal("r0", slot0.DataProvider!.Name);
        Assert.True(slot0.IsSelected); // back in view, shown selected again
    }

    [Fact]
    public void Mapper_wraps_data_indices_onto_view_slots()
    {
        // There are never more views than rows: seven views for three rows become 3.
        var m = new VirtualizedListMapper(7, 3);
        Assert.Equal(3, m.ViewCount);
        m = new VirtualizedListMapper(4, 10) { FirstDataIndex = 5 };
        // Four views starting at row 5 cover rows 5 to 8. A slot is the row modulo 4, so row 5
        // lands in slot 1 and row 8 in slot 0. For -2 the result is 2, where the plain C#
        // remainder would be -2.
        Assert.Equal((8, 1, 0, 2), (m.LastDataIndex, m.FirstViewIndex, m.LastViewIndex, m.GetViewIndex(-2)));
        Assert.True(m.IsItemVisible(8));
        Assert.False(m.IsItemVisible(9));
        // With no views at all the answer is 0 instead of a division by zero.
        Assert.Equal(0, new VirtualizedListMapper(0, 0).GetViewIndex(5));
    }
}
