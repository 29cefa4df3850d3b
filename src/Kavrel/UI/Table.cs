/*
 * Builds rows, cells and header cells by cloning templates and keeps them in lists, so callers can
 * work with plain row and column numbers. Initialize creates those lists; AddRow then records a
 * row together with an empty cell list, and AddCell fills that list. The row methods check their
 * index through HasRow, and a bad index is logged and answered with null or ignored, not thrown.
 * Removing a row or cell shifts the later ones down, so a number is valid only until the next
 * removal.
 */
namespace Kavrel;

[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
}

/// <summary>A cell (or header cell) of a <see cref="Table"/>: its label and, when present, its layout element.</summary>
public class TableCell : Component
{
    public UIText? _cellText;
    public LayoutElement? _layoutElement;

    public void SetText(string text)
    {
        if (_cellText) _cellText!.Text = text;
    }

    public void SetTextColor(Color color)
    {
        if (_cellText) _cellText!.Color = color;
    }

    public void SetFontStyle(FontStyles style)
    {
        // Only the Bold bit is read, so Normal turns bold off again.
        if (_cellText) _cellText!.Bold = (style & FontStyles.Bold) != 0;
    }

    /// <summary>Sets the layout element's flexible width; a cell without one ignores it.</summary>
    public void SetFlexibleWidth(int width)
    {
        if (_layoutElement) _layoutElement!.FlexibleWidth = width;
    }
}

/// <summary>A row of a <see cref="Table"/>: where its cells go, its highlight and its divider.</summary>
public class TableRow : Component
{
    public RectTransform? CellParent;
    public SceneObject? Highlighter;
    public SceneObject? Divider;

    public void EnableHighlight(bool on)
    {
        if (Highlighter) Highlighter!.SetActive(on);
    }

    public void EnableDivider(bool on)
    {
        if (Divider) Divider!.SetActive(on);
    }

    public RectTransform? GetCellParent() => CellParent;
}

/// <summary>
/// Builds a simple table at run time from a header-cell, a row and a cell template; the geometry is left to the
/// layout components on the templates. Call <see cref="Initialize"/> before building; rows and columns are
/// addressed by their position in creation order, and one row at a time can be highlighted.
/// </summary>
public class Table : Component
{
    public bool EnableHeader = true;
    public SceneObject? Header;
    public Transform? HeaderCellParent;
    public Transform? TableRowParent;
    public TableCell? HeaderCellPrefab;
    public TableRow? TableRowPrefab;
    public TableCell? TableCellPrefab;
    /// <summary>
    /// The three collections are null until Initialize runs; RowCount reads as 0 and HasRow as
    /// false until then.
    /// </summary>
    [NonSerialized] private List<TableCell> _headerCells = null!;
    [NonSerialized] private List<TableRow> _tableRows = null!;
    /// <summary>
    /// Holds one cell list for each row in _tableRows, looked up by object identity. AddRow,
    /// RemoveRow and RemoveAll change both collections together, and the cell methods index this
    /// map without a further check.
    /// </summary>
    [NonSerialized] private Dictionary<TableRow, List<TableCell>> _tableCells = null!;
    [NonSerialized] private TableRow? _previousHighlightedRow;

    /// <summary>
    /// EnableHeader is applied once, here; setting it later does not show or hide the header.
    /// </summary>
    protected override void Start()
    {
        if (Header) Header!.SetActive(EnableHeader);
    }

    /// <summary>
    /// Swaps in empty collections but destroys nothing in the scene. On a table that already has
    /// rows, call RemoveAll first, or the old rows stay visible and can no longer be reached by
    /// number.
    /// </summary>
    public void Initialize()
    {
        _headerCells = new List<TableCell>();
        _tableRows = new List<TableRow>();
        _tableCells = new Dictionary<TableRow, List<TableCell>>(ReferenceEqualityComparer.Instance);
        _previousHighlightedRow = null;
    }

    public int RowCount => _tableRows?.Count ?? 0;

    public TableCell? AddCellToHeader(string text)
    {
        var cell = Clone(HeaderCellPrefab, HeaderCellParent);
        if (cell == null) return null;
        cell.SetText(text);
        _headerCells.Add(cell);
        return cell;
    }

    public TableRow? AddRow()
    {
        var row = Clone(TableRowPrefab, TableRowParent);
        if (row == null) return null;
        _tableRows.Add(row);
        // AddCell and the getters expect this entry to exist, even for a row without cells.
        _tableCells[row] = new List<TableCell>();
        return row;
    }

    public TableCell? AddCell(int row, string text)
    {
        if (!HasRow(row))
        {
            Log.Error(string.Format("AddCell. There is no such row {0}", row));
            return null;
        }
        var r = _tableRows[row];
        // A row with no CellParent takes its cells directly under its own transform.
        var cell = Clone(TableCellPrefab, r.GetCellParent() ?? r.Transform);
        if (cell == null) return null;
        cell.SetText(text);
        _tableCells[r].Add(cell);
        return cell;
    }

    public TableRow? GetRow(int row)
    {
        if (HasRow(row)) return _tableRows[row];
        Log.Error(string.Format("GetRow. There is no such row {0}", row));
        return null;
    }

    /// <summary>
    /// Hands out the table's own list, not a copy: adding or removing entries in it changes what
    /// GetCell and RemoveCell see, without creating or destroying a scene object.
    /// </summary>
    public List<TableCell>? GetCellsOfRow(int row)
    {
        if (HasRow(row)) return _tableCells[_tableRows[row]];
        Log.Error(string.Format("GetCellsOfRow. There is no such row {0}", row));
        return null;
    }

    public TableCell? GetCell(int row, int column)
    {
        if (!HasRow(row))
        {
            Log.Error(string.Format("GetCell. There is no such row {0}", row));
            return null;
        }
        var cells = _tableCells[_tableRows[row]];
        // With three cells, columns 0 to 2 are found; 3 is logged and gives null.
        if (column >= 0 && column < cells.Count) return cells[column];
        Log.Error(string.Format("GetCell. There is no such cell {0}", column));
        return null;
    }

    public TableCell? GetHeaderCell(int column)
    {
        if (column >= 0 && column < _headerCells.Count) return _headerCells[column];
        Log.Error(string.Format("GetHeaderCell. There is no such cell {0}", column));
        return null;
    }

    /// <summary>
    /// The old highlight is switched off before the new index is checked, so a bad index leaves no
    /// row highlighted: with row 2 lit in a three-row table, HighlightRow(5, true) darkens row 2,
    /// logs the error and remembers nothing.
    /// </summary>
    public void HighlightRow(int row, bool on)
    {
        if (_previousHighlightedRow) _previousHighlightedRow!.EnableHighlight(false);
        _previousHighlightedRow = GetRow(row);
        _previousHighlightedRow?.EnableHighlight(on);
    }

    public void RemoveCell(int row, int column)
    {
        if (!HasRow(row))
        {
            Log.Error(string.Format("RemoveCell. There is no such row {0}", row));
            return;
        }
        var cells = _tableCells[_tableRows[row]];
        if (column < 0 || column >= cells.Count)
        {
            Log.Error(string.Format("RemoveCell. There is no such cell {0}", column));
            return;
        }
        // Destroy comes before RemoveAt because the index points at the next cell afterwards: once
        // column 1 of four is removed, the former column 2 answers to 1.
        EngineObject.Destroy(cells[column].SceneObject);
        cells.RemoveAt(column);
    }

    /// <summary>
    /// To remove several rows, go from the highest number down, since each removal renumbers the
    /// rows after it.
    /// </summary>
    public void RemoveRow(int row)
    {
        if (!HasRow(row))
        {
            Log.Error(string.Format("RemoveRow. There is no such row {0}", row));
            return;
        }
        var r = _tableRows[row];
        EngineObject.Destroy(r.SceneObject);
        _tableCells.Remove(r);
        _tableRows.RemoveAt(row);
        // Forgets the destroyed row, so the next HighlightRow does not try to darken it.
        if (ReferenceEquals(_previousHighlightedRow, r)) _previousHighlightedRow = null;
    }

    /// <summary>
    /// Clears the header cells as well as the rows. The collections are emptied, not dropped, so
    /// building can start again without another Initialize.
    /// </summary>
    public void RemoveAll()
    {
        foreach (var r in _tableRows) if (r) EngineObject.Destroy(r.SceneObject);
        foreach (var c in _headerCells) if (c) EngineObject.Destroy(c.SceneObject);
        _tableRows.Clear();
        _headerCells.Clear();
        _tableCells.Clear();
        _previousHighlightedRow = null;
    }

    private bool HasRow(int row) => _tableRows != null && row >= 0 && row < _tableRows.Count;

    /// <summary>
    /// Copies the template's whole scene object and returns the matching component of the copy. A
    /// missing template is logged and gives null, which the Add methods pass on without recording
    /// anything.
    /// </summary>
    private static T? Clone<T>(T? prefab, Transform? parent) where T : Component
    {
        if (prefab == null)
        {
            Log.Error($"Table: the {typeof(T).Name} template is missing");
            return null;
        }
        return EngineObject.Instantiate(prefab.SceneObject, parent).GetComponent<T>();
    }
}
