using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.UI;

/// <summary>
/// Places the active children of its node in a grid of equal cells, row by row from the top left, inside the
/// padding. Children are placed again only when a setting, the child list or the node's size changed.
/// </summary>
public sealed class GridLayoutGroup : Behaviour, ILayoutGroup
{
    private Vector2 _cellSize = new(100, 100), _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;
    private RectOffset _padding;
    private bool _dirty = true;
    private int _signature;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; _dirty = true; } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; _dirty = true; } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; _dirty = true; } }
    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "the constraint count is at least 1");
            _constraintCount = value;
            _dirty = true;
        }
    }
    public RectOffset Padding { get => _padding; set { _padding = value; _dirty = true; } }

    /// <summary>Marks the layout for placing at the next layout pass.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Size the children need: the grid's width and height including padding.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var (columns, rows) = Shape(ActiveChildren().Count);
            return new Vector2(
                _padding.Horizontal + columns * _cellSize.X + Math.Max(0, columns - 1) * _spacing.X,
                _padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y);
        }
    }

    private List<RectFrame> ActiveChildren()
    {
        var list = new List<RectFrame>();
        foreach (var child in Node.Children)
            if (child.ActiveSelf && child.RectFrame is { } r) list.Add(r);
        return list;
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        int columns = _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (count + _constraintCount - 1) / _constraintCount,
            _ => Math.Max(1, (int)MathF.Floor((Node.RectFrame!.Rect.Width - _padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))),
        };
        columns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        return (columns, rows);
    }

    /// <summary>Places the children when something changed (or when forced); answers whether it placed them.</summary>
    public bool ApplyLayout(bool force)
    {
        var children = ActiveChildren();
        var size = Node.RectFrame!.Rect.Size;
        int signature = HashCode.Combine(children.Count, size.X, size.Y, children.Count > 0 ? children[0].InstanceId : 0, children.Count > 0 ? children[^1].InstanceId : 0);
        if (!force && !_dirty && signature == _signature) return false;
        _dirty = false;
        _signature = signature;
        var (columns, _) = Shape(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            var child = children[i];
            child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = _cellSize;
            float x = _padding.Left + column * (_cellSize.X + _spacing.X) + child.Pivot.X * _cellSize.X;
            float y = -_padding.Top - row * (_cellSize.Y + _spacing.Y) - (1 - child.Pivot.Y) * _cellSize.Y;
            child.AnchoredPosition = new Vector2(x, y);
        }
        return true;
    }

    protected override void Awake() => Node.EnsureRectFrame();
    protected override void OnEnable() { UISystem.For(Engine).Add(this); _dirty = true; }
    protected override void OnDisable() => UISystem.For(Engine).Remove(this);
}
