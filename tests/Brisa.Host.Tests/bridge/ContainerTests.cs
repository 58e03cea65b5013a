/*
 * Checks the bridge's small building blocks one at a time: the two id pools, the string hash, the
 * array helpers, the growing buffer, the heap, the scheduler, the native struct copy and the Lua
 * registry slot. Each test builds its own objects and shares nothing with the others through this
 * class. Where a rule shows only after a sequence of calls, such as the order in which freed ids
 * return, the order of the calls is part of the test.
 */
using Brisa.Engine.Logging;
using Brisa.Host.Bridge;
using Brisa.Host.Tests.Net.Protocol;
using Brisa.Lua;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.Tests.Bridge;

public class ContainerTests
{
    /// <summary>
    /// Prints its name, so a pool's contents can be compared as plain strings.
    /// </summary>
    sealed class Item(string name) { public override string ToString() => name; }

    [Fact]
    public void RefsPool_reuses_the_last_freed_id_first()
    {
        var pool = new RefsPool<Item>(2);
        Assert.Equal(1, pool.Add(new Item("a")));
        pool.Remove(1);
        Assert.Equal(1, pool.Add(new Item("b")));
        Assert.Equal(2, pool.Add(new Item("c")));
        Assert.Equal(3, pool.Add(new Item("d")));
        // Freed ids come back last in, first out: after freeing 2 and then 3, the next two objects
        // get 3 and then 2.
        pool.Remove(2);
        pool.Remove(3);
        Assert.Equal(3, pool.Add(new Item("e")));
        Assert.Equal(2, pool.Add(new Item("f")));
        // Ids start at 1, so slot 0 is skipped here and must stay null; "f" sits before "e"
        // because it took id 2.
        Assert.Equal(["b", "f", "e"], pool.Refs.Skip(1).Select(i => i!.ToString()));
        Assert.Null(pool.Refs[0]);
    }

    [Fact]
    public void RefsPool_ignores_a_second_removal_so_no_id_goes_to_two_objects()
    {
        using var log = new DeliveredLog();
        var pool = new RefsPool<Item>();
        pool.Add(new Item("a"));
        pool.Remove(1);
        // The second removal is logged, not thrown. If it put id 1 on the free list again, the
        // next two adds would both get 1.
        pool.Remove(1);
        Assert.True(log.Contains(LogLevel.Error, "id 1 is already free"));
        Assert.Equal(1, pool.Add(new Item("b")));
        Assert.Equal(2, pool.Add(new Item("c")));
        // Ids 1 and 2 are the ones handed out so far, so 0 and 3 lie just outside both ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Remove(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Remove(3));
    }

    [Fact]
    public void IdsPool_starts_at_zero_and_reuses_the_last_freed()
    {
        using var log = new DeliveredLog();
        var ids = new IdsPool();
        Assert.Equal([0, 1, 2], new[] { ids.Allocate(), ids.Allocate(), ids.Allocate() });
        ids.Free(0);
        ids.Free(2);
        // The repeated free of 2 must not count. The free order is then 0, 2, which gives 2, 0
        // and, with nothing left to reuse, the new id 3.
        ids.Free(2);
        Assert.True(log.Contains(LogLevel.Error, "id 2 is already free"));
        Assert.Equal([2, 0, 3], new[] { ids.Allocate(), ids.Allocate(), ids.Allocate() });
        Assert.Equal(4, ids.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => ids.Free(4));
    }

    /// <summary>
    /// For ASCII names a code unit equals a byte, so these match ordinary FNV-1a; other names hash
    /// differently from their UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    [InlineData("中文", 0x5132B5ADu)]         // two code units above U+00FF, each mixed in whole
    [InlineData("\U0001F600", 0xCB31C4B8u)]  // a surrogate pair: two code units
    public void Fnv1a32_hashes_utf16_code_units(string s, uint expected) => Assert.Equal(expected, StringHash.Fnv1a32(s));

    /// <summary>
    /// In 1, 3, 5, 5, 9 the value 5 gives index 2, the first of the duplicates, and 10 gives 5, the
    /// array's length. A last argument of -1 searches to the end.
    /// </summary>
    [Theory]
    [InlineData(5u, 2)]
    [InlineData(10u, 5)]
    [InlineData(0u, 0)]
    [InlineData(4u, 2)]
    [InlineData(9u, 4)]
    public void Lower_bound_finds_the_first_position_not_below(uint value, int expected) =>
        Assert.Equal(expected, ArrayUtils.BinarySearchLowerBound(new uint[] { 1, 3, 5, 5, 9 }, value, 0, -1));

    [Fact]
    public void Lower_bound_compares_hashes_unsigned_and_respects_the_range()
    {
        // As signed numbers the last two would be negative and the array would not be sorted, so
        // the comparison has to be unsigned.
        var hashes = new uint[] { 5, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF };
        Assert.Equal(2, ArrayUtils.BinarySearchLowerBound(hashes, 0x80000000u, 0, -1));
        // A search from index 2 answers with an index into the whole array: 2, although 1 is
        // smaller than the elements before it too.
        Assert.Equal(2, ArrayUtils.BinarySearchLowerBound(hashes, 1u, 2, 2));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    public void ExpandArrayPow2_sizes_to_the_next_power_of_two(int capacity, int size)
    {
        // A null array is allowed and gets allocated; the final 0 means there is nothing to copy.
        int[]? a = null;
        ArrayUtils.ExpandArrayPow2(ref a, capacity, 0);
        Assert.Equal(size, a!.Length);
    }

    [Fact]
    public void ExpandArrayPow2_keeps_the_copied_prefix()
    {
        int[]? a = [1, 2, 3];
        ArrayUtils.ExpandArrayPow2(ref a, 5, 3);
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0], a!);
        // The array is replaced even when it is already large enough: 3 rounds up to 4, so the
        // length drops from 8 to 4, and only the two copied values survive.
        ArrayUtils.ExpandArrayPow2(ref a, 3, 2);
        Assert.Equal([1, 2, 0, 0], a!);
    }

    [Fact]
    public void ArrayBuffer_grows_to_twice_the_count_plus_two_and_clear_keeps_storage()
    {
        // Growth happens on an add to a full buffer: 1 * 2 + 2 = 4 at the second item, then 4 * 2
        // + 2 = 10 at the fifth.
        var b = new ArrayBuffer<int>(1);
        b.Add(1);
        b.Add(2);
        Assert.Equal(4, b.Buffer.Length);
        b.Add(3); b.Add(4); b.Add(5);
        Assert.Equal(10, b.Buffer.Length);
        b.Clear();
        Assert.Equal(0, b.Count);
        Assert.Equal(10, b.Buffer.Length);
    }

    [Fact]
    public void Heap_yields_items_in_order_and_refuses_when_empty()
    {
        var heap = new BinaryHeap<int>();
        foreach (int v in new[] { 5, 1, 4, 1, 9, 0, 7 }) heap.Insert(v);
        var drained = new List<int>();
        while (heap.Count > 0) drained.Add(heap.RemoveRoot());
        Assert.Equal([0, 1, 1, 4, 5, 7, 9], drained);
        Assert.Equal("The heap is empty.", Assert.Throws<InvalidOperationException>(() => heap.Peek()).Message);
        Assert.Equal("The heap is empty.", Assert.Throws<InvalidOperationException>(() => heap.RemoveRoot()).Message);
    }

    [Fact]
    public void Heap_uses_the_given_comparer()
    {
        // Swapping the operands turns the heap around, so the largest value is at the root.
        var heap = new BinaryHeap<int>((a, b) => b.CompareTo(a));
        foreach (int v in new[] { 5, 1, 4 }) heap.Insert(v);
        Assert.Equal(5, heap.Peek());
        Assert.Equal(3, heap.Count);
    }

    [Fact]
    public void Scheduler_runs_due_tasks_earliest_first()
    {
        var ran = new List<string>();
        var s = new Scheduler<string>(ran.Add);
        s.AddTask(2f, "late");
        s.AddTask(0.5f, "early");
        s.AddTask(1f, "middle");
        // Updates add up: 0.4 reaches no task, 1.4 passes 0.5 and 1, and 6.4 finally passes 2.
        s.Update(0.4f);
        Assert.Empty(ran);
        s.Update(1f);
        Assert.Equal(["early", "middle"], ran);
        Assert.Equal(1, s.Count);
        s.Update(5f);
        Assert.Equal(["early", "middle", "late"], ran);
    }

    /// <summary>
    /// Laid out in order, A takes bytes 0 to 3 and B starts at offset 4, where the test reads it.
    /// </summary>
    struct Pair { public int A; public short B; }

    [Fact]
    public void StructWrapper_copies_the_value_and_frees_once()
    {
        var w = new StructWrapper(new Pair { A = 0x01020304, B = -2 });
        Assert.Equal(0x01020304, System.Runtime.InteropServices.Marshal.ReadInt32(w));
        Assert.Equal(-2, System.Runtime.InteropServices.Marshal.ReadInt16(w.Ptr, 4));
        w.Dispose();
        // Dispose clears the pointer, which is how the second call can tell that there is nothing
        // left to free.
        Assert.Equal(IntPtr.Zero, w.Ptr);
        w.Dispose();
        Assert.Equal(IntPtr.Zero, new StructWrapper(null).Ptr);
    }

    [Fact]
    public void Registry_storage_keeps_one_value_per_instance()
    {
        using var env = new LuaEnv();
        IntPtr L = env.State;
        var first = new LuaRegistryStorage();
        var second = new LuaRegistryStorage();
        // Reading before any Set pushes nil; the stack is then cleared so that the later index
        // checks start from zero.
        second.Get(L);
        Assert.Equal(TNIL, lua_type(L, -1));
        lua_settop(L, 0);
        lua_pushinteger(L, 11);
        first.Set(L);
        lua_pushinteger(L, 22);
        second.Set(L);
        // Set pops the value it stores, so two pushes and two sets leave the stack empty.
        Assert.Equal(0, lua_gettop(L));
        first.Get(L);
        second.Get(L);
        Assert.Equal(11, ToInteger(L, -2));
        Assert.Equal(22, ToInteger(L, -1));
        lua_settop(L, 0);
    }
}
