using System.Collections;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Engine.Tasks;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.UI;

/// <summary>
/// Stretches the cells or the spacing of the grid layout group on its node, whose column (or row) count is fixed,
/// so that the cells fill the node's width (or height) exactly; it fits again a few frames after the screen or the
/// node's width changes. A fit that would divide by zero or give negative sizes is refused with an error.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class GridLayoutItemSizeFitter : Behaviour
{
    [Serialized] public FitType horizontalFit, verticalFit;
    public Vector2 defaultCellSize, defaultSpacing;
    public GridLayoutGroup? gridLayoutGroup;
    public Vector2 lastScreenSize;
    public float lastGridWidth;

    /// <summary>Frames counted since a size change, shared by every fitter of the launch.</summary>
    public static int _tmpProgress
    {
        get => HostState.Current.UI.FitterProgress;
        set => HostState.Current.UI.FitterProgress = value;
    }

    bool defaultsTaken;

    public FitType HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            UpdateSize();
        }
    }

    public FitType VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            UpdateSize();
        }
    }

    float Width => Node.RectFrame?.Rect.Width ?? 0;
    float Height => Node.RectFrame?.Rect.Height ?? 0;
    Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);

    protected override void Awake()
    {
        lastScreenSize = ScreenSize;
        lastGridWidth = Width;
    }

    protected override void Start() => FindGroup();

    protected override void OnEnable()
    {
        if (Node.ActiveInHierarchy) StartTask(ResetAndUpdate());
    }

    /// <summary>The layout group of the node, its cell size and spacing taken as the defaults the first time; null (logged) when there is none.</summary>
    GridLayoutGroup? FindGroup()
    {
        gridLayoutGroup ??= GetComponent<GridLayoutGroup>();
        if (gridLayoutGroup is null)
        {
            Log.Error("GridLayoutItemSizeFitter on '" + Node.Path + "': the node has no grid layout group; nothing is fitted");
            return null;
        }
        if (!defaultsTaken)
        {
            defaultCellSize = gridLayoutGroup.CellSize;
            defaultSpacing = gridLayoutGroup.Spacing;
            defaultsTaken = true;
        }
        return gridLayoutGroup;
    }

    /// <summary>Puts back the default cell size and spacing of the fitted directions, lays the node out, then fits at the end of the frame.</summary>
    IEnumerator ResetAndUpdate()
    {
        if (FindGroup() is { } group && Node.RectFrame is { } rect)
        {
            var cell = group.CellSize;
            var spacing = group.Spacing;
            if (horizontalFit != FitType.NoAdjust) { cell.X = defaultCellSize.X; spacing.X = defaultSpacing.X; }
            if (verticalFit != FitType.NoAdjust) { cell.Y = defaultCellSize.Y; spacing.Y = defaultSpacing.Y; }
            group.CellSize = cell;
            group.Spacing = spacing;
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        yield return WaitForEndOfFrame.Instance;
        UpdateSize();
    }

    protected override void Update()
    {
        var screen = ScreenSize;
        float width = Width;
        if (screen == lastScreenSize && width == lastGridWidth) return;
        // Sizes settle over a few frames after a change (target frame rate / 8: 3 at 30 frames a second).
        _tmpProgress++;
        if (_tmpProgress < Engine.Time.TargetFrameRate / 8) return;
        _tmpProgress = 0;
        lastGridWidth = width;
        lastScreenSize = screen;
        OnScreenSizeChange();
    }

    /// <summary>Fits again from the defaults, as after a change of the screen's size.</summary>
    public void OnScreenSizeChange()
    {
        if (Node.ActiveInHierarchy) StartTask(ResetAndUpdate());
    }

    /// <summary>Fits the grid now: across for a fixed column count, down for a fixed row count.</summary>
    public void UpdateSize()
    {
        if (FindGroup() is not { } group) return;
        if (group.Constraint == GridConstraint.FixedColumnCount && horizontalFit != FitType.NoAdjust)
        {
            float width = Width;
            if (Fit(group, horizontalFit, width, group.CellSize.X, group.Spacing.X, "width") is { } fit)
            {
                group.CellSize = new Vector2(fit.Cell, group.CellSize.Y);
                group.Spacing = new Vector2(fit.Spacing, group.Spacing.Y);
            }
            lastGridWidth = width;
        }
        else if (group.Constraint == GridConstraint.FixedRowCount && verticalFit != FitType.NoAdjust)
        {
            if (Fit(group, verticalFit, Height, group.CellSize.Y, group.Spacing.Y, "height") is { } fit)
            {
                group.CellSize = new Vector2(group.CellSize.X, fit.Cell);
                group.Spacing = new Vector2(group.Spacing.X, fit.Spacing);
            }
        }
    }

    /// <summary>The cell and spacing that fill <paramref name="length"/> with the group's count of cells; null (logged) when none can.</summary>
    (float Cell, float Spacing)? Fit(GridLayoutGroup group, FitType fit, float length, float cell, float spacing, string side)
    {
        int a = group.ConstraintCount;
        var result = GridFit.Solve(fit, length, a, cell, spacing);
        if (result is null)
            Log.Error("GridLayoutItemSizeFitter on '" + Node.Path + "': cannot fit " + a + " cells of " + cell + " with spacing " + spacing + " to the "
                + side + " " + length + " by " + fit + "; the grid keeps its sizes");
        return result;
    }
}
