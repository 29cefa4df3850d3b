/*
 * Fits a container's children into equal cells by running one line-breaking pass in two modes,
 * measuring and placing. Calculate and Arrange both go through CalculateInputs, which has to set
 * cellSize before Walk breaks lines with it, and which stores the total extent that CrossPosition
 * centres on. Walk gathers each line in _itemList and, when placing, hands it to LayoutLine, which
 * writes positions for the requested axis. Both start axes share this code: "main" runs along a
 * line and "cross" runs from line to line.
 */
using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// A layout group that first sizes every child to one cell size computed from the number of children (a nearly
/// square grid filling the container), then places them in lines that wrap: rows filled left to right
/// (<see cref="Axis.Horizontal"/>) or columns filled top to bottom (<see cref="Axis.Vertical"/>).
/// Takes padding, child alignment and force-expand switches from the layout group.
/// </summary>
public class FlexibleGridLayout : LayoutGroup
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>
    /// Lower bound on the count used for sizing; 0 turns it off. With 9 here and 4 children, cells
    /// are sized as for 9, so they don't grow to fill the container.
    /// </summary>
    public int constrainChildrenSizeToSizeAtCount;
    public Vector2 spacing;
    public bool ExpandHorizontalSpacing;
    [NonSerialized] private Vector2 cellSize;
    public bool invertOrder;
    [NonSerialized] private float _layoutHeight;
    [NonSerialized] private float _layoutWidth;
    [SerializeField] protected Axis m_StartAxis;
    /// <summary>
    /// Buffer for the line being built. Walk fills it and LayoutLine reads it, so it must be
    /// cleared between lines.
    /// </summary>
    [NonSerialized] private List<RectTransform> _itemList = new();
    [NonSerialized] private (float Min, float Preferred, float Flexible) _inputX, _inputY;

    /// <summary>
    /// Force-expand would make LayoutLine stretch cells beyond cellSize, so it starts switched off.
    /// </summary>
    public FlexibleGridLayout()
    {
        ChildForceExpandWidth = false;
        ChildForceExpandHeight = false;
    }

    public Axis startAxis
    {
        get => m_StartAxis;
        set
        {
            if (m_StartAxis == value) return;
            m_StartAxis = value;
            UILayout.MarkDirty();
        }
    }

    /// <summary>The cell size of the last layout.</summary>
    public Vector2 CellSize => cellSize;

    protected override bool IsVertical => m_StartAxis == Axis.Vertical;

    private bool Rows => m_StartAxis == Axis.Horizontal;
    /// <summary>
    /// The value counts through a 3 by 3 grid, row by row: the remainder by 3 gives the column, the
    /// quotient the row. MiddleRight is 5, so 5 % 3 = 2 (right) and 5 / 3 = 1 (middle).
    /// </summary>
    private int Align => (int)ChildAlignment;
    private bool IsCentre => Align % 3 == 1;
    private bool IsRight => Align % 3 == 2;
    private bool IsMiddle => Align / 3 == 1;
    private bool IsLower => Align / 3 == 2;

    internal override (float Min, float Preferred, float Flexible) Calculate(int axis)
    {
        CalculateInputs();
        return axis == 0 ? _inputX : _inputY;
    }

    internal override void Arrange(int axis)
    {
        // Cell size depends on the rectangle's current size, so it is worked out again before
        // placing.
        CalculateInputs();
        Walk(axis, place: true);
    }

    private void CalculateInputs()
    {
        var children = LayoutChildren();
        var pad = Padding;
        if (Rows)
        {
            ComputeCellSize(children.Count);
            // Max throws on an empty sequence, hence the test for no children.
            var min = pad.Left + pad.Right + (children.Count == 0 ? 0 : children.Max(c => UILayout.Sizes(c, 0).Min));
            _inputX = (min, min, -1);
            // Besides returning the height, this call fills _inputY; the column branch gets
            // _inputX the same way.
            _layoutHeight = Walk(1, place: false);
        }
        else
        {
            ComputeCellSize(children.Count);
            var min = pad.Bottom + pad.Top + (children.Count == 0 ? 0 : children.Max(c => UILayout.Sizes(c, 1).Min));
            _inputY = (min, min, -1);
            _layoutWidth = Walk(0, place: false);
        }
    }

    private void ComputeCellSize(int count)
    {
        var n = constrainChildrenSizeToSizeAtCount != 0 && count < constrainChildrenSizeToSizeAtCount ? constrainChildrenSizeToSizeAtCount : count;
        // With no children the previous cellSize stays. From here n is at least 1, so columns and
        // rows are too, and neither division is by zero.
        if (n <= 0) return;
        var size = RectTransform.Size;
        var pad = Padding;
        // Wide or square containers round the column count up, tall ones down: 7 cells give 3
        // columns and 3 rows, or 2 columns and 4 rows. For 5 cells in 320 by 200 with spacing 10
        // and no padding, a cell is (320 - 20) / 3 = 100 wide and (200 - 10) / 2 = 95 high.
        var columns = size.X >= size.Y ? (int)MathF.Ceiling(MathF.Sqrt(n)) : (int)MathF.Floor(MathF.Sqrt(n));
        cellSize.X = (size.X - (columns - 1) * spacing.X - (pad.Right + pad.Left)) / columns;
        var rows = (int)MathF.Ceiling(n / (float)columns);
        cellSize.Y = (size.Y - (rows - 1) * spacing.Y - (pad.Top + pad.Bottom)) / rows;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>Walks the children line by line; places them along <paramref name="axis"/> when asked and
    /// returns the total extent across the lines (reported as the input for that axis when not placing).</summary>
    private float Walk(int axis, bool place)
    {
        var size = RectTransform.Size;
        var pad = Padding;
        float work, mainSpacing, crossSpacing, crossStart, crossEnd;
        if (Rows)
        {
            work = size.X - pad.Left - pad.Right;
            mainSpacing = spacing.X;
            crossSpacing = spacing.Y;
            crossStart = IsLower ? pad.Bottom : pad.Top;
            crossEnd = IsLower ? pad.Top : pad.Bottom;
        }
        else
        {
            work = size.Y - pad.Top - pad.Bottom;
            mainSpacing = spacing.Y;
            crossSpacing = spacing.X;
            crossStart = IsRight ? pad.Right : pad.Left;
            crossEnd = IsRight ? pad.Left : pad.Right;
        }
        var crossOffset = crossStart;
        float lineLength = 0, lineCross = 0;
        var children = LayoutChildren();
        var n = children.Count;
        // Lower rows and right-hand columns stack from the far edge, and LayoutLine also reverses
        // each line. Five children in lower rows of three read 2 1 0 at the bottom with 4 3 above;
        // inverted, they read 2 3 4 with 0 1 above.
        var invert = invertOrder && (Rows ? IsLower : IsRight);
        _itemList.Clear();
        for (var i = 0; i < n; i++)
        {
            var child = children[invert ? n - 1 - i : i];
            // Written on measuring passes too, not only when placing.
            child.SizeDelta = cellSize;
            var main = Rows ? cellSize.X : cellSize.Y;
            var cross = Rows ? cellSize.Y : cellSize.X;
            // Cells are computed to fill the line exactly, so rounding can push the sum a hair
            // past the limit; without the tolerance the last cell would wrap.
            if (lineLength + main > work && !Approximately(lineLength + main, work))
            {
                // lineLength still carries the spacing after its last cell, which is taken off
                // here.
                if (place) LayoutLine(lineLength - mainSpacing, lineCross, work, crossOffset, axis);
                _itemList.Clear();
                crossOffset += lineCross + crossSpacing;
                lineLength = 0;
                lineCross = 0;
            }
            _itemList.Add(child);
            lineCross = MathF.Max(lineCross, cross);
            lineLength += main + (i < n - 1 ? mainSpacing : 0);
        }
        if (place && _itemList.Count > 0)
        {
            var expand = Rows ? ChildForceExpandWidth : ChildForceExpandHeight;
            // The final child adds no trailing spacing, so without force-expand both lengths are
            // cut by mainSpacing and the difference holds: two 100 cells with spacing 10 in 320
            // leave 310 - 200 = 110.
            LayoutLine(lineLength - mainSpacing, lineCross, expand ? work : work - mainSpacing, crossOffset, axis);
        }
        _itemList.Clear();
        var result = crossEnd + lineCross + crossOffset;
        if (!place)
        {
            if (axis == 0) _inputX = (result, result, -1);
            else _inputY = (result, result, -1);
        }
        return result;
    }

    private float CrossPosition(float crossOffset, float lineCross)
    {
        var size = RectTransform.Size;
        if (Rows)
        {
            if (IsLower) return size.Y - crossOffset - lineCross;
            // The stored height includes padding: a 150 high layout in 200 moves down by 25.
            if (IsMiddle) return crossOffset + (size.Y / 2 - _layoutHeight / 2);
            return crossOffset;
        }
        if (IsRight) return size.X - crossOffset - lineCross;
        if (IsCentre) return crossOffset + (size.X / 2 - _layoutWidth / 2);
        return crossOffset;
    }

    private void LayoutLine(float lineLength, float lineCross, float available, float crossOffset, int axis)
    {
        var cross = CrossPosition(crossOffset, lineCross);
        var count = _itemList.Count;
        var free = available - lineLength;
        var forceExpand = Rows ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignMid = Rows ? IsCentre : IsMiddle;
        var alignEnd = Rows ? IsRight : IsLower;
        var pos = Rows ? Padding.Left : Padding.Top;
        float extra = 0, extraGap = 0;
        if (forceExpand) extra = free / count;
        else
        {
            if (alignMid) pos += free / 2;
            else if (alignEnd) pos += free;
            if (ExpandHorizontalSpacing && count >= 2)
            {
                extraGap = free / (count - 1);
                // The widened gaps use up all the free length, so the alignment shift is undone
                // and the line starts at the padding. With 60 free and 3 cells, each gap grows by
                // 30 and the centring shift of 30 is cancelled.
                if (alignMid) pos -= extraGap * (count - 1) / 2;
                else if (alignEnd) pos -= extraGap * (count - 1);
            }
        }
        var fromLast = Rows ? IsLower : IsRight;
        for (var k = 0; k < count; k++)
        {
            var cell = _itemList[fromLast ? count - 1 - k : k];
            float mainSize, crossSize, crossPos;
            if (Rows)
            {
                mainSize = MathF.Min(cellSize.X + extra, available);
                crossSize = ChildForceExpandHeight ? lineCross : cellSize.Y;
                crossPos = cross + (IsMiddle ? (lineCross - crossSize) / 2 : IsLower ? lineCross - crossSize : 0);
            }
            else
            {
                mainSize = MathF.Min(cellSize.Y + extra, available);
                crossSize = ChildForceExpandWidth ? lineCross : cellSize.X;
                crossPos = cross + (IsCentre ? (lineCross - crossSize) / 2 : IsRight ? lineCross - crossSize : 0);
            }
            if (k > 0 && ExpandHorizontalSpacing) pos += extraGap;
            var mainAxis = Rows ? 0 : 1;
            // Both axes are computed on each call, but only the requested one is written.
            if (axis == mainAxis) cell.SetLayoutAxis(axis, pos, mainSize);
            else cell.SetLayoutAxis(axis, crossPos, crossSize);
            if (k < count - 1) pos += mainSize + (Rows ? spacing.X : spacing.Y);
        }
    }
}
