using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// A grid of equal cells on a scroll area that creates only the cells the viewport shows and reuses them per
/// template. One count is fixed: with <see cref="GridFixedType.ColumnCountFixed"/> kit index i sits in row i / N and
/// column i % N and the grid scrolls vertically; with <see cref="GridFixedType.RowCountFixed"/> in column i / N and
/// row i % N, scrolling horizontally. A group is one row (or column) of N cells; snapping works on groups.
/// </summary>
public sealed class RecycledGridView : RecycledView
{
    private Func<RecycledGridView, int, int, int, RecycledItem?>? _provider;
    private int _count, _fixedCount = 1;
    private GridFixedType _fixedType;
    private GridArrangement _arrangement;
    private Vector2 _cell;

    /// <summary>Which count is fixed; change it with <see cref="SetGridFixedGroupCount"/> once initialised.</summary>
    public GridFixedType FixedType
    {
        get => _fixedType;
        set => SetGridFixedGroupCount(value, _fixedCount);
    }

    /// <summary>The fixed number of columns (or rows), N.</summary>
    public int FixedRowOrColumnCount
    {
        get => _fixedCount;
        set => SetGridFixedGroupCount(_fixedType, value);
    }

    /// <summary>Which corner holds cell (0, 0); set before <see cref="InitGridView"/>.</summary>
    public GridArrangement Arrangement
    {
        get => _arrangement;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a grid arrangement");
            if (IsInitialised && value != _arrangement) throw new InvalidOperationException("the arrangement of an initialised grid cannot change");
            _arrangement = value;
        }
    }

    /// <summary>Size of a cell; zero takes the size of the first template.</summary>
    public Vector2 CellSize { get; set; }
    /// <summary>Space between neighbouring cells, across columns (x) and rows (y).</summary>
    public Vector2 ItemPadding { get; set; }
    /// <summary>Space kept before the first group and after the last one, for the adapters' pull tips (0 by default).</summary>
    public float currentHeadSize { get; set; }
    public float currentTailSize { get; set; }

    public int ItemTotalCount => _count;
    public bool NoItemShown => Shown.Count == 0;
    /// <summary>The rectangle that holds the cells (the scroll area's content).</summary>
    public RectFrame? ContainerRect => Content;
    /// <summary>Row and column of the cell nearest the viewport's snap pivot.</summary>
    public int CurrentSnapNearestRow { get; private set; }
    public int CurrentSnapNearestColumn { get; private set; }

    private bool ColumnsFixed => _fixedType == GridFixedType.ColumnCountFixed;

    private protected override ScrollFlow Flow => ColumnsFixed
        ? new(_arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.TopRightToBottomLeft ? ListArrangement.TopToBottom : ListArrangement.BottomToTop,
            crossFromFarSide: _arrangement is GridArrangement.TopRightToBottomLeft or GridArrangement.BottomRightToTopLeft)
        : new(_arrangement is GridArrangement.TopLeftToBottomRight or GridArrangement.BottomLeftToTopRight ? ListArrangement.LeftToRight : ListArrangement.RightToLeft,
            crossFromFarSide: _arrangement is GridArrangement.BottomLeftToTopRight or GridArrangement.BottomRightToTopLeft);

    private int GroupCount => (_count + _fixedCount - 1) / _fixedCount;
    private float Step => Flow.Along(_cell) + Flow.Along(ItemPadding);
    private float CrossStep => Flow.Cross(_cell) + Flow.Cross(ItemPadding);

    /// <summary>
    /// Whether the first (last) group holds a pull tip instead of cells: its length along the axis is
    /// <see cref="currentHeadSize"/> (<see cref="currentTailSize"/>), not a cell's, and its cells all sit at the
    /// cross start. Without it the head and tail sizes are space kept before the first and after the last group.
    /// </summary>
    public bool HeadGroupIsTip { get; set; }
    public bool TailGroupIsTip { get; set; }

    private bool HeadTipGroup => HeadGroupIsTip && GroupCount > 0;
    private bool TailTipGroup => TailGroupIsTip && GroupCount > (HeadTipGroup ? 1 : 0);
    private int FirstCellGroup => HeadTipGroup ? 1 : 0;
    private int CellGroupCount => GroupCount - FirstCellGroup - (TailTipGroup ? 1 : 0);
    private double CellsStart => Flow.PadStart(Padding) + currentHeadSize;
    private float CellsLength => CellGroupCount == 0 ? 0 : CellGroupCount * Flow.Along(_cell) + (CellGroupCount - 1) * Flow.Along(ItemPadding);
    private bool IsTipGroup(int group) => (HeadTipGroup && group == 0) || (TailTipGroup && group == GroupCount - 1);

    private protected override bool PoolsItems => RecycledPoolSwitches.For(Engine).GridItemPool;
    private protected override bool HasUnits => _count > 0 && IsInitialised;
    private protected override int LastUnit => GroupCount - 1;

    private protected override double UnitStart(int unit)
    {
        if (HeadTipGroup && unit == 0) return Flow.PadStart(Padding);
        if (TailTipGroup && unit == GroupCount - 1) return CellsStart + CellsLength;
        return CellsStart + (unit - FirstCellGroup) * (double)Step;
    }

    private protected override float UnitLength(int unit) =>
        HeadTipGroup && unit == 0 ? currentHeadSize
        : TailTipGroup && unit == GroupCount - 1 ? currentTailSize
        : Flow.Along(_cell);

    private protected override int UnitAt(double distance)
    {
        if (GroupCount == 0) return 0;
        double into = distance - CellsStart;
        if (HeadTipGroup && into <= 0) return 0;
        if (TailTipGroup && into >= CellsLength) return GroupCount - 1;
        int group = Step <= 0 ? 0 : (int)Math.Clamp(Math.Floor(into / Step), 0, Math.Max(0, CellGroupCount - 1));
        return Math.Min(FirstCellGroup + group, GroupCount - 1);
    }

    private protected override float ContentLength =>
        (float)CellsStart + CellsLength + currentTailSize + Flow.PadEnd(Padding);

    private protected override int SnapNearestIndexOf(int unit)
    {
        int cross = NearestCross();
        (CurrentSnapNearestRow, CurrentSnapNearestColumn) = ColumnsFixed ? (unit, cross) : (cross, unit);
        return Math.Min(unit * _fixedCount + cross, _count - 1);
    }

    private int NearestCross()
    {
        var view = ColumnsFixed ? ViewportWidth : ViewportHeight;
        float pivot = Flow.CrossFraction(ViewportSnapPivot) * view - Flow.PadCross(Padding) - Flow.Cross(_cell) / 2;
        return CrossStep <= 0 ? 0 : Math.Clamp((int)MathF.Round(pivot / CrossStep), 0, _fixedCount - 1);
    }

    /// <summary>
    /// Starts the grid with <paramref name="itemCount"/> cells at its start; <paramref name="provider"/> fills the cell
    /// of a kit index, row and column (take it with <see cref="RecycledView.NewItem"/>) or answers null to leave it empty.
    /// </summary>
    public void InitGridView(int itemCount, Func<RecycledGridView, int, int, int, RecycledItem?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        CheckCount(itemCount);
        if (Templates.Count == 0) throw new InvalidOperationException($"RecycledGridView {Node.Name}: needs at least one item template");
        AttachScrollArea();
        _provider = provider;
        RecycleAll();
        _cell = CellSize.X > 0 && CellSize.Y > 0 ? CellSize : MeasureTemplate();
        IsInitialised = true;
        ApplyCount(itemCount, resetPosition: true);
    }

    /// <summary>Changes the number of cells; the shown cells are filled again.</summary>
    public void SetGridItemCount(int itemCount, bool resetPosition = true)
    {
        CheckCount(itemCount);
        if (!IsInitialised) throw new InvalidOperationException($"RecycledGridView {Node.Name}: SetGridItemCount before InitGridView");
        RecycleAll();
        ApplyCount(itemCount, resetPosition);
    }

    /// <summary>Sets which count is fixed and N; an initialised grid lays itself out again from its start.</summary>
    public void SetGridFixedGroupCount(GridFixedType fixedType, int count)
    {
        if (!Enum.IsDefined(fixedType)) throw new ArgumentOutOfRangeException(nameof(fixedType), fixedType, "not a grid fixed type");
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "a grid needs at least one row or column");
        bool axisChanged = fixedType != _fixedType;
        _fixedType = fixedType;
        _fixedCount = count;
        if (!IsInitialised) return;
        RecycleAll();
        if (axisChanged) AttachScrollArea();
        ApplyCount(_count, resetPosition: true);
    }

    private static void CheckCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "a grid's cell count is 0 or more");
    }

    private Vector2 MeasureTemplate()
    {
        var probe = TakeItem(Templates[0].Name)!;
        var size = probe.RectFrame.Rect.Size;
        Recycle(probe);
        return size;
    }

    private void ApplyCount(int count, bool resetPosition)
    {
        _count = count;
        Flow.SetContentLength(Content!, ContentLength);
        if (resetPosition)
        {
            ScrollArea!.StopMovement();
            ClearSnapData();
            ScrollTo(0);
        }
        else if (!IsDragging && Scroll > MaxScroll) ScrollTo(MaxScroll);
        UpdateShownItems();
    }

    /// <summary>Sets the content's length from the cell count and the head and tail sizes, and places the cells again.</summary>
    public void UpdateContentSize()
    {
        if (!IsInitialised || Content is not { } content) return;
        Flow.SetContentLength(content, ContentLength);
        UpdateShownItems();
    }

    private int IndexOf(int row, int column) => ColumnsFixed ? row * _fixedCount + column : column * _fixedCount + row;

    private (int Row, int Column) RowColumnOf(int index) =>
        ColumnsFixed ? (index / _fixedCount, index % _fixedCount) : (index % _fixedCount, index / _fixedCount);

    private bool Contains(int row, int column) =>
        row >= 0 && column >= 0 && (ColumnsFixed ? column < _fixedCount : row < _fixedCount) && IndexOf(row, column) < _count;

    public RecycledItem? GetShownItemByRowColumn(int row, int column) =>
        Contains(row, column) ? GetShownItemByItemIndex(IndexOf(row, column)) : null;

    public void RefreshItemByRowColumn(int row, int column)
    {
        if (Contains(row, column)) RefreshItemByItemIndex(IndexOf(row, column));
    }

    /// <summary>Scrolls so that the cell's group starts the given offset in from the viewport's leading edge (x for horizontal grids, y for vertical ones).</summary>
    public void MovePanelToItemIndex(int index, float offsetX, float offsetY)
    {
        if (!HasUnits) return;
        index = Math.Clamp(index, 0, _count - 1);
        int group = ColumnsFixed ? RowColumnOf(index).Row : RowColumnOf(index).Column;
        ScrollArea!.StopMovement();
        ScrollTo(ClampScroll((float)UnitStart(group) - (IsVertical ? offsetY : offsetX)));
        UpdateShownItems();
    }

    public void MovePanelToRowColumn(int row, int column, float offsetX, float offsetY)
    {
        if (HasUnits) MovePanelToItemIndex(IndexOf(Math.Max(0, row), Math.Max(0, column)), offsetX, offsetY);
    }

    /// <summary>Snaps to the group of a cell next.</summary>
    public void SetSnapTargetRowColumn(int row, int column)
    {
        if (!HasUnits) return;
        SetSnapTargetUnit(Math.Clamp(ColumnsFixed ? row : column, 0, GroupCount - 1));
    }

    private protected override RecycledItem? CallProvider(int index)
    {
        var (row, column) = RowColumnOf(index);
        return _provider!(this, index, row, column);
    }

    private RecycledItem? Provide(int index)
    {
        var item = Fill(index);
        var (row, column) = RowColumnOf(index);
        if (item is not null) { item.Index = index; item.Row = row; item.Column = column; }
        return item;
    }

    private protected override void UpdateShownItems()
    {
        if (!IsInitialised || Content is not { } content) return;
        var flow = Flow;
        if (_count > 0)
        {
            float scroll = Scroll, view = ViewportSize;
            int group = UnitAt(scroll);
            // The group found may end in the spacing before the viewport; a tip group of no length at the edge stays.
            if (UnitLength(group) > 0 && UnitStart(group) + UnitLength(group) <= scroll) group++;
            for (; group < GroupCount && UnitStart(group) < scroll + view; group++)
            {
                bool tip = IsTipGroup(group);
                for (int k = 0; k < _fixedCount; k++)
                {
                    int index = group * _fixedCount + k;
                    if (index >= _count) break;
                    var item = TakeShown(index) ?? Provide(index);
                    if (item is null) continue;
                    flow.Place(item.RectFrame, (float)UnitStart(group), flow.PadCross(Padding) + (tip ? 0 : k * CrossStep));
                    KeepShown(item);
                }
            }
        }
        FinishLayoutPass();
        flow.SetContentLength(content, ContentLength);
        UpdateSnapNearest();
    }
}
