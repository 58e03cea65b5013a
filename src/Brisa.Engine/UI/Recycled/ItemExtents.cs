namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// The lengths of a run of slots along the scroll axis, each followed by the spacing, with prefix sums in a
/// binary indexed tree: the start of any slot and the slot at any distance cost O(log n).
/// </summary>
internal sealed class ItemExtents
{
    private double[] _tree = [0];
    private float[] _sizes = [];

    public int Count { get; private set; }
    public float Spacing { get; private set; }
    public float DefaultSize { get; private set; }

    /// <summary>Makes <paramref name="count"/> slots of <paramref name="defaultSize"/>, keeping the sizes of the first <paramref name="keep"/>.</summary>
    public void Reset(int count, float defaultSize, float spacing, int keep = 0)
    {
        keep = Math.Clamp(keep, 0, Math.Min(count, Count));
        if (_sizes.Length < count)
        {
            var sizes = new float[count];
            Array.Copy(_sizes, sizes, keep);
            _sizes = sizes;
            _tree = new double[count + 1];
        }
        Array.Fill(_sizes, defaultSize, keep, count - keep);
        Count = count;
        Spacing = spacing;
        DefaultSize = defaultSize;
        Rebuild();
    }

    /// <summary>Moves every size <paramref name="slots"/> places toward slot 0 (back when negative); vacated slots take the default.</summary>
    public void Shift(int slots)
    {
        if (slots == 0) return;
        int n = Count, moved = n - Math.Abs(slots);
        if (moved <= 0) Array.Fill(_sizes, DefaultSize, 0, n);
        else if (slots > 0)
        {
            Array.Copy(_sizes, slots, _sizes, 0, moved);
            Array.Fill(_sizes, DefaultSize, moved, n - moved);
        }
        else
        {
            Array.Copy(_sizes, 0, _sizes, -slots, moved);
            Array.Fill(_sizes, DefaultSize, 0, -slots);
        }
        Rebuild();
    }

    private void Rebuild()
    {
        Array.Clear(_tree, 0, Count + 1);
        for (int i = 0; i < Count; i++)
        {
            int k = i + 1;
            _tree[k] += _sizes[i] + Spacing;
            int parent = k + (k & -k);
            if (parent <= Count) _tree[parent] += _tree[k];
        }
    }

    public float SizeOf(int slot) => _sizes[slot];

    public void SetSize(int slot, float size)
    {
        double delta = size - _sizes[slot];
        if (delta == 0) return;
        _sizes[slot] = size;
        for (int k = slot + 1; k <= Count; k += k & -k) _tree[k] += delta;
    }

    /// <summary>Distance from the first slot's start to the start of <paramref name="slot"/> (slot = Count gives the end plus one spacing).</summary>
    public double StartOf(int slot)
    {
        double sum = 0;
        for (int k = slot; k > 0; k -= k & -k) sum += _tree[k];
        return sum;
    }

    /// <summary>Length of all slots with the spacing between them.</summary>
    public double Total => Count == 0 ? 0 : StartOf(Count) - Spacing;

    /// <summary>The last slot starting at or before <paramref name="distance"/> (0 before the first, the last one past the end).</summary>
    public int SlotAt(double distance)
    {
        if (Count == 0 || distance <= 0) return 0;
        int position = 0;
        double rest = distance;
        for (int step = HighestBit(Count); step > 0; step >>= 1)
        {
            int next = position + step;
            if (next <= Count && _tree[next] <= rest)
            {
                position = next;
                rest -= _tree[next];
            }
        }
        return Math.Min(position, Count - 1);
    }

    private static int HighestBit(int n) => n == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));
}
