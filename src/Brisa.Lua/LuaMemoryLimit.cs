using System.Runtime.InteropServices;
using Brisa.Lua.Native;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua;

/// <summary>
/// A cap on the bytes a Lua state holds: its allocator refuses growth past the limit, which Lua raises as
/// "not enough memory" (after an emergency collection). Inside an <see cref="UnprotectedCall"/> the allocation goes
/// through instead, since the error would unwind through managed frames, and the script gets the error at its next
/// instruction if a full collection does not bring the state back under the limit.
/// </summary>
internal sealed unsafe class LuaMemoryLimit : IDisposable
{
    struct Budget
    {
        public delegate* unmanaged<void*, void*, nuint, nuint, void*> Allocate;
        public void* AllocatorState;
        public long Used;
        public long Limit;
    }

    Budget* budget;

    /// <summary>Puts the limit in front of the state's allocator; the state holds less than the limit when it starts.</summary>
    public LuaMemoryLimit(IntPtr L, long limit)
    {
        budget = (Budget*)NativeMemory.Alloc((nuint)sizeof(Budget));
        void* allocatorState;
        budget->Allocate = lua_getallocf(L, &allocatorState);
        budget->AllocatorState = allocatorState;
        budget->Used = (long)lua_gc(L, LUA_GCCOUNT, 0) * 1024 + lua_gc(L, LUA_GCCOUNTB, 0);
        budget->Limit = limit;
        lua_setallocf(L, &Allocate, budget);
    }

    /// <summary>True while the state holds more than the limit.</summary>
    public bool Exceeded => budget->Used > budget->Limit;

    /// <summary>Frees the budget; only after the state was closed, since closing frees through the allocator.</summary>
    public void Dispose()
    {
        NativeMemory.Free(budget);
        budget = null;
    }

    [UnmanagedCallersOnly]
    static void* Allocate(void* ud, void* block, nuint oldSize, nuint newSize)
    {
        var b = (Budget*)ud;
        // Lua passes a type tag as oldSize for a new block; shrinking must never fail.
        long growth = (long)newSize - (block == null ? 0 : (long)oldSize);
        if (growth > 0 && b->Used + growth > b->Limit)
        {
            if (!UnprotectedCall.Active) return null;
            UnprotectedCall.Overdraw();
        }
        void* result = b->Allocate(b->AllocatorState, block, oldSize, newSize);
        if (result != null || newSize == 0) b->Used += growth;
        return result;
    }
}
