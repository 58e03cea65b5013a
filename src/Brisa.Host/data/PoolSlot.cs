namespace Brisa.Host.Data;

/// <summary>
/// One id's slot in a data-module pool: the object (null while an asynchronous load is running) and the generation
/// of this use of the id. A late completion compares generations, so it never lands in an id that was unloaded
/// and handed to another object meanwhile.
/// </summary>
public sealed class PoolSlot<T> where T : class
{
    static long lastGeneration;

    internal PoolSlot(T? value)
    {
        Value = value;
        Generation = Interlocked.Increment(ref lastGeneration);
    }

    /// <summary>The pooled object, or null while it is being loaded.</summary>
    public T? Value { get; internal set; }

    /// <summary>Unique for every use of an id.</summary>
    public long Generation { get; }

    /// <summary>Stops the operation still filling the slot; set while one runs.</summary>
    internal Action? Cancel;
}
