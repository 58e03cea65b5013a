namespace Brisa.Host.Bridge;

/// <summary>A growable array whose clearing keeps its storage.</summary>
public sealed class ArrayBuffer<T>
{
    /// <summary>A buffer with room for <paramref name="capacity"/> items.</summary>
    public ArrayBuffer(int capacity = 16) => Buffer = new T[capacity];

    /// <summary>The storage; items live in [0, Count).</summary>
    public T[] Buffer { get; private set; }

    public int Count { get; private set; }

    /// <summary>Appends <paramref name="v"/>, growing to 2 × count + 2 when full.</summary>
    public void Add(T v)
    {
        if (Count == Buffer.Length)
        {
            var grown = Buffer;
            Array.Resize(ref grown, 2 * Count + 2);
            Buffer = grown;
        }
        Buffer[Count++] = v;
    }

    public void Clear() => Count = 0;
}
