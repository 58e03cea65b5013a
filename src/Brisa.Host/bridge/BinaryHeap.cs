/*
 * Stores a binary tree in a list, the children of index p at 2p+1 and 2p+2, with no parent ordered
 * after its children. Insert lifts an item from the end and RemoveRoot sinks one from the top;
 * both rely on that order, so editing Items directly can break it.
 */
using System.Collections;

namespace Brisa.Host.Bridge;

/// <summary>A minimum heap under <see cref="Comparer"/>; enumeration yields storage order.</summary>
public sealed class BinaryHeap<T> : IEnumerable<T>
{
    /// <summary>A heap ordered by <paramref name="comparer"/>, or by the default order of T.</summary>
    public BinaryHeap(Comparison<T>? comparer = null) => Comparer = comparer ?? Comparer<T>.Default.Compare;

    public Comparison<T> Comparer { get; }

    /// <summary>Items in heap order.</summary>
    public List<T> Items { get; } = [];

    public int Count => Items.Count;

    public void Clear() => Items.Clear();

    public void TrimExcess() => Items.TrimExcess();

    public void Insert(T item)
    {
        Items.Add(item);
        int p = Items.Count - 1;
        // Parents move down until the item fits: inserting 1 into [2, 5, 3] shifts 5, then 2,
        // giving [1, 2, 3, 5].
        while (p > 0)
        {
            int parent = (p - 1) / 2;
            if (Comparer(Items[parent], item) <= 0) break;
            Items[p] = Items[parent];
            p = parent;
        }
        Items[p] = item;
    }

    public T Peek() => Items.Count > 0 ? Items[0] : throw new InvalidOperationException("The heap is empty.");

    /// <summary>Removes and returns the smallest item.</summary>
    public T RemoveRoot()
    {
        if (Items.Count == 0) throw new InvalidOperationException("The heap is empty.");
        T root = Items[0];
        int lastIndex = Items.Count - 1;
        T last = Items[lastIndex];
        Items.RemoveAt(lastIndex);
        int count = Items.Count;
        // The root was the only item, so there is no slot left to refill.
        if (count == 0) return root;
        int p = 0;
        // Indices from count / 2 up have no children; an even count leaves the last parent without
        // a right child.
        while (p < count / 2)
        {
            int child = 2 * p + 1;
            if (child + 1 < count && Comparer(Items[child], Items[child + 1]) > 0) child++;
            if (Comparer(Items[child], last) >= 0) break;
            Items[p] = Items[child];
            p = child;
        }
        Items[p] = last;
        return root;
    }

    public IEnumerator<T> GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
