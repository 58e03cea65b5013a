namespace Brisa.Host.UI;

/// <summary>The arithmetic of a grid fit along one direction.</summary>
public static class GridFit
{
    /// <summary>
    /// <see cref="FitType.AdjustSpacing"/>: the spacing that spreads <paramref name="count"/> cells over the length;
    /// <see cref="FitType.AdjustCellSize"/>: the cell that fills it with the spacing kept. Null when the count is too
    /// small to divide by or the answer would be negative (or no cell at all).
    /// </summary>
    public static (float Cell, float Spacing)? Solve(FitType fit, float length, int count, float cell, float spacing)
    {
        switch (fit)
        {
            case FitType.AdjustSpacing:
                if (count < 2) return null;
                float gap = (length - cell * count) / (count - 1);
                return gap >= 0 && float.IsFinite(gap) ? (cell, gap) : null;
            case FitType.AdjustCellSize:
                if (count < 1) return null;
                float size = (length - (count - 1) * spacing) / count;
                return size > 0 && float.IsFinite(size) ? (size, spacing) : null;
            default:
                return (cell, spacing);
        }
    }
}
