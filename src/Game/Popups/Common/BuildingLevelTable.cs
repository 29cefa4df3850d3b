/*
 * Fills a building's level table from its def and builds the templates that the table's cells,
 * rows and decorations are made from. Build first collects the characteristic columns, then adds
 * the header, then one row per level, and finally calls Highlight for the current level. Header
 * cells, row cells and decorations are separate layout groups that line up only because each
 * column gets the same flexible width in all of them. BuildTemplate has to run first, since it
 * supplies the table, parents and prefabs that the view hands to Build. The order of children
 * inside the templates matters too, as Build hides some of them by index.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>What the details page of the upgrade and building info popups holds: the table and its decorations.</summary>
public interface ILevelTableView
{
    Table? Table { get; }
    Transform? TableRowTopDecorationParent { get; }
    SceneObject? RowDecorationTopPrefab { get; }
    Transform? TableRowDownDecorationParent { get; }
    SceneObject? RowDecorationDownPrefab { get; }
    Color OrdinaryCellsColor { get; }
    Color HighlightedCellsColor { get; }
}

/// <summary>
/// The details table of a building: one column for the level, one per game characteristic that any level raises
/// (in order of first appearance), one for the power; one row per level, the current one highlighted.
/// </summary>
public static class BuildingLevelTable
{
    /// <summary>
    /// These are shares of the row, not pixels. With two characteristics the shares are 60 + 100 +
    /// 100 + 100 = 360, so the level column takes a sixth of the width.
    /// </summary>
    public const int LevelColumnWidth = 60;
    public const int ValueColumnWidth = 100;

    /// <summary>
    /// Call it once per view: every call instantiates a new set of decorations under the view's two
    /// parents, and nothing here removes earlier ones.
    /// </summary>
    public static void Build(ILevelTableView view, BuildingDef def, int currentLevelNumber,
        GameCharacteristicManagerBase? characteristics, CharacteristicsSettingsDef? settings)
    {
        var table = view.Table;
        if (table == null) return;
        // A list keeps the order of first appearance, which becomes the column order. If level 1
        // raises A and level 2 raises B and A, the columns are A, B.
        var types = new List<GameCharacteristicType>();
        foreach (var level in def.BuildingLevels)
            foreach (var up in level.BuildingUpgrades)
                if (!types.Contains(up.CharacteristicUpgradeType)) types.Add(up.CharacteristicUpgradeType);

        table.Initialize();
        table.AddCellToHeader(UiTexts.Get("popup.level_short"))?.SetFlexibleWidth(LevelColumnWidth);
        AddDecorations(view, LevelColumnWidth);
        foreach (var type in types)
        {
            // Without settings, or without a NiceName, the header falls back to the type's own
            // text.
            table.AddCellToHeader(settings?.GetSetting(type).NiceName ?? type.ToString())?.SetFlexibleWidth(ValueColumnWidth);
            AddDecorations(view, ValueColumnWidth);
        }
        var power = table.AddCellToHeader(UiTexts.Get("popup.power"));
        power?.SetFlexibleWidth(ValueColumnWidth);
        var (top, down) = AddDecorations(view, ValueColumnWidth);
        // Index 0 is the "Left" image of a decoration and index 1 the "Separator" of a header
        // cell, as DecorationTemplate and CellTemplate create them. Changing the order of children
        // there changes what is hidden in this last column.
        HideChild(top, 0);
        HideChild(down, 0);
        HideChild(power?.SceneObject, 1);

        for (var i = 0; i < def.BuildingLevels.Length; i++)
        {
            var level = def.BuildingLevels[i];
            table.AddRow();
            table.AddCell(i, level.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SetFlexibleWidth(LevelColumnWidth);
            foreach (var type in types)
            {
                var upgrades = level.BuildingUpgrades.Where(u => u.CharacteristicUpgradeType == type).ToList();
                // A level that does not raise this type still needs a cell, or the later values
                // would slide under the wrong headers. It shows the characteristic's present
                // value, not one belonging to that level.
                if (upgrades.Count == 0)
                    table.AddCell(i, CurrentValueText(characteristics, type))?.SetFlexibleWidth(ValueColumnWidth);
                foreach (var up in upgrades)
                    table.AddCell(i, up.Value.FormatGroupedNumber())?.SetFlexibleWidth(ValueColumnWidth);
            }
            table.AddCell(i, ((long)level.Power).FormatGroupedNumber())?.SetFlexibleWidth(ValueColumnWidth);
        }
        // The divider lies on a row's bottom edge, so the last row goes without; the check covers
        // a def with no levels.
        if (table.RowCount > 0) table.GetRow(table.RowCount - 1)?.EnableDivider(false);
        // Takes the levels to be listed in order from 1, so level 3 is row 2. Level 0 gives row
        // -1, and Highlight then leaves the table as it is.
        Highlight(view, currentLevelNumber - 1);
    }

    /// <summary>Highlights the row at <paramref name="row"/> (bold, highlighted colour); the other rows read ordinary.</summary>
    public static void Highlight(ILevelTableView view, int row)
    {
        var table = view.Table;
        if (table == null || row < 0 || row >= table.RowCount) return;
        // Cells of every row are rewritten, not just the chosen one, so a row highlighted by an
        // earlier call gets its normal font and ordinary colour back.
        for (var r = 0; r < table.RowCount; r++)
            foreach (var cell in table.GetCellsOfRow(r)!)
            {
                cell.SetFontStyle(r == row ? FontStyles.Bold : FontStyles.Normal);
                cell.SetTextColor(r == row ? view.HighlightedCellsColor : view.OrdinaryCellsColor);
            }
        table.HighlightRow(row, true);
    }

    /// <summary>The game characteristic's present value as a grouped number.</summary>
    public static string CurrentValueText(GameCharacteristicManagerBase? characteristics, GameCharacteristicType type) =>
        characteristics?.GetCharacteristicValue(type) is long v ? v.FormatGroupedNumber() : "0";

    /// <summary>
    /// Same rule as CurrentValueText, as a raw number: a missing manager or value fails the pattern
    /// and counts as 0.
    /// </summary>
    public static long CurrentValue(GameCharacteristicManagerBase? characteristics, GameCharacteristicType type) =>
        characteristics?.GetCharacteristicValue(type) is long v ? v : 0;

    private static (SceneObject? Top, SceneObject? Down) AddDecorations(ILevelTableView view, int width) =>
        (AddDecoration(view.RowDecorationTopPrefab, view.TableRowTopDecorationParent, width),
         AddDecoration(view.RowDecorationDownPrefab, view.TableRowDownDecorationParent, width));

    private static SceneObject? AddDecoration(SceneObject? prefab, Transform? parent, int width)
    {
        // A view without the prefab or its parent gets no decoration; the null result is accepted
        // by HideChild.
        if (prefab == null || parent == null) return null;
        var cell = EngineObject.Instantiate(prefab, parent);
        var layout = cell.GetComponent<LayoutElement>();
        // Must equal the width given to the header cell of the same column, or the decoration
        // drifts away from it.
        if (layout) layout!.FlexibleWidth = width;
        return cell;
    }

    private static void HideChild(SceneObject? so, int index)
    {
        if (so && so!.Transform.ChildCount > index) so.Transform.GetChild(index).SceneObject.SetActive(false);
    }

    // ---- templates ----

    /// <summary>Builds the details page's table into <paramref name="page"/> and returns its pieces.</summary>
    public static (Table Table, RectTransform Top, SceneObject TopPrefab, RectTransform Down, SceneObject DownPrefab) BuildTemplate(SceneObject page, Vector2 position, Vector2 size)
    {
        // The strips share the width size.X - 40 so that equal shares give equal columns. For a
        // size of 1380 by 500 that is 1340 wide, and the rows get 500 - 150 = 350 in height, room
        // for seven rows of 50.
        var frame = UiKit.Image(page, "TableFrame", "ui/PanelInset", UiKit.Centre, position, size).SceneObject;
        var top = PopupKit.Row(frame, "TopDecorations", new(0.5f, 1f), new(0, -14), new(size.X - 40, 24), 0);
        ControlWidths(top);
        var header = PopupKit.Row(frame, "Header", new(0.5f, 1f), new(0, -40), new(size.X - 40, 64), 0);
        ControlWidths(header);
        var rows = PopupKit.Column(frame, "Rows", new(0.5f, 1f), new(0, -108), new(size.X - 40, size.Y - 150), 0);
        var down = PopupKit.Row(frame, "DownDecorations", new(0.5f, 0f), new(0, 14), new(size.X - 40, 24), 0);
        ControlWidths(down);

        var table = frame.AddComponent<Table>();
        table.Header = header.SceneObject;
        table.HeaderCellParent = header;
        table.TableRowParent = rows;
        table.HeaderCellPrefab = CellTemplate("HeaderCell", 64, PopupKit.TitleColor, separator: true);
        table.TableCellPrefab = CellTemplate("Cell", 50, PopupKit.BodyColor, separator: false);
        table.TableRowPrefab = RowTemplate(size.X - 40);
        return (table, top, DecorationTemplate("RowDecorationTop", "ui/RowDecorationTop"), down, DecorationTemplate("RowDecorationDown", "ui/RowDecorationDown"));
    }

    /// <summary>
    /// PopupKit.Row creates its layout group with child control switched off, and then flexible
    /// widths would have no effect. This turns it on for the header and both decoration strips, and
    /// needs the group to exist already.
    /// </summary>
    private static void ControlWidths(RectTransform row)
    {
        var layout = row.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = true;
    }

    private static TableCell CellTemplate(string name, float height, Color color, bool separator)
    {
        var so = SceneObject.CreateUI(name, null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(100, height);
        var cell = so.AddComponent<TableCell>();
        cell._layoutElement = so.AddComponent<LayoutElement>();
        cell._layoutElement.MinWidth = 0;
        // The width of 100 is only a starting size; the text is stretched so that it follows the
        // width the layout group gives the cell.
        cell._cellText = UiKit.Text(so, "Text", string.Empty, UiKit.Centre, Vector2.Zero, new(100, height), 30, color);
        ((RectTransform)cell._cellText.Transform).Stretch();
        var line = UiKit.Image(so, "Separator", "ui/White", new(1f, 0.5f), Vector2.Zero, new(2, height - 20));
        line.Color = new Color(0.35f, 0.2f, 0.1f, 0.25f);
        // The separator is created for body cells too, only inactive, so both kinds of cell have
        // the same children at the same indices.
        line.SceneObject.SetActive(separator);
        return cell;
    }

    private static TableRow RowTemplate(float width)
    {
        var so = SceneObject.CreateUI("TableRow", null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(width, 50);
        var row = so.AddComponent<TableRow>();
        // The highlighter and the divider are children of the row itself, outside "Cells"; inside
        // it the layout group would treat them as further columns. The highlighter starts
        // inactive, so a new row has no tint.
        var highlight = UiKit.Fill(so, "Highlighter").SceneObject.AddComponent<Image>();
        highlight.Sprite = Sprites.Get("ui/White");
        highlight.Color = new Color(0.69f, 0.16f, 0.18f, 0.12f);
        highlight.SceneObject.SetActive(false);
        row.Highlighter = highlight.SceneObject;
        var cells = UiKit.Fill(so, "Cells");
        var layout = cells.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The cells' widths must be controlled here as ControlWidths does for the header, or
        // values would not stand under their titles.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = true;
        row.CellParent = cells;
        row.Divider = UiKit.Image(so, "Divider", "ui/Divider", new(0.5f, 0f), Vector2.Zero, new(width, 4)).SceneObject;
        return row;
    }

    private static SceneObject DecorationTemplate(string name, string sprite)
    {
        var so = SceneObject.CreateUI(name, null, template: true);
        ((RectTransform)so.Transform).SizeDelta = new(100, 24);
        // AddDecoration writes the column's share into this element; without it the width would be
        // skipped silently.
        so.AddComponent<LayoutElement>();
        UiKit.Image(so, "Left", "ui/FramePikeLeft", new(0f, 0.5f), new(12, 0), new(24, 24));
        UiKit.Image(so, "Line", sprite, UiKit.Centre, Vector2.Zero, new(60, 12));
        return so;
    }
}
