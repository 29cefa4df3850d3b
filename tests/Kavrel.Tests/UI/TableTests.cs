/*
 * Checks a table that is filled cell by cell from header, row and cell templates and addressed by
 * row and column index. The constructor builds those templates by hand and initialises the table,
 * and a shared helper fills it with two rows and two columns. Indices count from zero and follow
 * the current order of the rows, so they shift when a row is removed.
 */
namespace Kavrel.Tests.UI;

public class TableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Table _table;

    public TableTests()
    {
        var so = SceneObject.CreateUI("Table");
        _table = so.AddComponent<Table>();
        _table.HeaderCellParent = SceneObject.CreateUI("Header", so.Transform).Transform;
        _table.TableRowParent = SceneObject.CreateUI("Rows", so.Transform).Transform;
        // Header cells get a layout element and body cells do not. The flexible width test relies
        // on this difference.
        _table.HeaderCellPrefab = Cell(withLayout: true);
        _table.TableCellPrefab = Cell(withLayout: false);
        var row = SceneObject.CreateUI("Row", null, template: true);
        var r = row.AddComponent<TableRow>();
        r.CellParent = (RectTransform)SceneObject.CreateUI("Cells", row.Transform).Transform;
        r.Highlighter = SceneObject.CreateUI("Highlighter", row.Transform);
        // Switched off in the template, so a highlighter found active was turned on by
        // HighlightRow.
        r.Highlighter.SetActive(false);
        _table.TableRowPrefab = r;
        // Called last, once the parents and templates are assigned.
        _table.Initialize();
    }

    public void Dispose() => _host.Dispose();

    private static TableCell Cell(bool withLayout)
    {
        var so = SceneObject.CreateUI("Cell", null, template: true);
        var cell = so.AddComponent<TableCell>();
        cell._cellText = SceneObject.CreateUI("Text", so.Transform).AddComponent<UIText>();
        if (withLayout) cell._layoutElement = so.AddComponent<LayoutElement>();
        return cell;
    }

    private void TwoByTwo()
    {
        _table.AddCellToHeader("a");
        _table.AddCellToHeader("b");
        for (var r = 0; r < 2; r++)
        {
            _table.AddRow();
            // A cell's text is its row followed by its column, so "10" is row 1, column 0. The
            // text keeps telling where a cell began after rows have moved.
            _table.AddCell(r, $"{r}0");
            _table.AddCell(r, $"{r}1");
        }
    }

    [Fact]
    public void Cells_are_addressed_by_row_and_column_and_one_row_at_a_time_is_highlighted()
    {
        TwoByTwo();
        Assert.Equal("11", _table.GetCell(1, 1)!._cellText!.Text);
        Assert.Equal("b", _table.GetHeaderCell(1)!._cellText!.Text);
        _table.HighlightRow(0, true);
        // Highlighting row 1 switches row 0 off by itself, without a call that clears it.
        _table.HighlightRow(1, true);
        Assert.False(_table.GetRow(0)!.Highlighter!.ActiveSelf);
        Assert.True(_table.GetRow(1)!.Highlighter!.ActiveSelf);
    }

    [Fact]
    public void Removing_a_row_moves_the_later_rows_up_and_bad_indices_are_logged_without_changes()
    {
        TwoByTwo();
        // The object is kept before the removal, because afterwards index 0 means another row.
        var first = _table.GetRow(0)!.SceneObject;
        using var log = new LogCapture();
        _table.RemoveRow(0);
        _host.Frame();
        Assert.False(first.IsAlive);
        // The former row 1 has moved to index 0 with its cells unchanged, so its first cell still
        // reads "10".
        Assert.Equal("10", _table.GetCell(0, 0)!._cellText!.Text);

        _table.RemoveCell(0, 5);
        _table.RemoveRow(3);
        Assert.Null(_table.AddCell(-1, "x"));
        // The whole list is compared, so the valid RemoveRow(0) above must have logged nothing.
        // One row is left by then, which makes row 3 a bad index.
        Assert.Equal(new[] { "RemoveCell. There is no such cell 5", "RemoveRow. There is no such row 3", "AddCell. There is no such row -1" }, log.Errors);
        Assert.Equal(2, _table.GetCellsOfRow(0)!.Count);
    }

    [Fact]
    public void A_cell_without_a_layout_element_ignores_its_flexible_width_and_the_table_refills_after_remove_all()
    {
        TwoByTwo();
        _table.GetHeaderCell(0)!.SetFlexibleWidth(60);
        Assert.Equal(60, _table.GetHeaderCell(0)!._layoutElement!.FlexibleWidth);
        _table.GetCell(0, 0)!.SetFlexibleWidth(60); // no layout element: nothing happens

        _table.RemoveAll();
        Assert.Equal(0, _table.RowCount);
        // The table can be filled again straight away, with no second Initialize, and the new row
        // takes index 0.
        _table.AddRow();
        Assert.NotNull(_table.AddCell(0, "again"));
    }
}
