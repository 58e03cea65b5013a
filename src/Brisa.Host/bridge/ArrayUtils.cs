namespace Brisa.Host.Bridge;

/// <summary>Search and growth helpers for the sorted tables of the bridge.</summary>
public static class ArrayUtils
{
    /// <summary>The first position in [index, index + length) whose element is not below <paramref name="value"/>; a negative length means the whole array.</summary>
    public static int BinarySearchLowerBound<T>(T[] array, T value, int index, int length) where T : IComparable<T>
    {
        if (length < 0)
        {
            index = 0;
            length = array.Length;
        }
        while (length > 0)
        {
            int half = length / 2;
            if (array[index + half].CompareTo(value) < 0)
            {
                index += half + 1;
                length -= half + 1;
            }
            else length = half;
        }
        return index;
    }

    /// <summary>Gives <paramref name="array"/> the smallest power-of-two size not below <paramref name="capacity"/>, keeping its first <paramref name="copySize"/> elements.</summary>
    public static void ExpandArrayPow2<T>(ref T[]? array, int capacity, int copySize)
    {
        int size = pow2ceil(capacity);
        if (array is not null && copySize == array.Length)
        {
            Array.Resize(ref array, size);
            return;
        }
        var grown = new T[size];
        if (copySize > 0 && array is not null) Array.Copy(array, grown, copySize);
        array = grown;
    }

    static int pow2ceil(int v)
    {
        if (v <= 1) return 1;
        int shifts = 0;
        for (uint rest = (uint)(v - 1); rest != 0; rest >>= 1) shifts++;
        return 1 << shifts;
    }
}
