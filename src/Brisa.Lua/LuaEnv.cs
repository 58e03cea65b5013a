using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Brisa.Lua.Interop;
using Brisa.Lua.Native;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua;

/// <summary>
/// One Lua 5.4 state with the binding layer installed. Main thread only, except that references may be finalized
/// anywhere and <see cref="Interrupt"/> may be called from any thread.
/// </summary>
public sealed unsafe class LuaEnv : IDisposable
{
    /// <summary>The error of a call that <see cref="Interrupt"/> ended.</summary>
    public const string InterruptedMessage = "script call interrupted: the host asked the scripts to stop";

    IntPtr state;
    GCHandle self;
    readonly ConcurrentQueue<int> releases = new();
    readonly List<(LuaLoader Find, Func<string, IEnumerable<string>>? Searched)> loaders = new();
    readonly List<IHostCallable> callables = new();
    readonly int getRef, setRef, wrapRef, wrap1Ref, makeMetaRef, setCtorRef, setCallRef, handlerRef, lastRef, setHookRef, raiseErrorRef;
    readonly LuaMemoryLimit? memoryLimit;
    readonly Timer? callTimer;

    // The outermost call from the host into Lua: its number (0 between calls) and start. Written on the main thread,
    // read by Interrupt and the call timer on theirs.
    int callDepth;
    long callNumber, lastCallNumber, callStarted;
    // The call a stop request ends, and the error it ends with.
    long stoppedCall;
    string stopMessage = InterruptedMessage;
    // An unprotected host call went past the memory limit since the guard last looked.
    bool overdrawn;
    readonly Lock stateLock = new();

    /// <summary>Kilobytes of allocation each <see cref="Tick"/> lets the collector work through.</summary>
    public int GcStepKb { get; set; } = 64;

    internal HostObjects Objects { get; }
    internal LuaRefTable References { get; }
    internal LuaTypes Types { get; }

    /// <summary>An environment with the default <see cref="LuaEnvOptions"/>: no programs, no limits.</summary>
    public LuaEnv() : this(new LuaEnvOptions()) { }

    /// <summary>An environment whose scripts get what <paramref name="options"/> allow.</summary>
    public LuaEnv(LuaEnvOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.CallTimeLimit is { } t && t <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(options), t, "the call time limit must be longer than zero");
        if (options.MemoryLimit is <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), options.MemoryLimit, "the memory limit must be a positive number of bytes");
        Options = options;
        state = luaL_newstate();
        if (state == IntPtr.Zero) throw new InsufficientMemoryException("cannot create a Lua state");
        self = GCHandle.Alloc(this, GCHandleType.Normal);
        *lua_getextraspace(state) = GCHandle.ToIntPtr(self);
        if (options.MemoryLimit is { } limit) memoryLimit = new LuaMemoryLimit(state, limit);
        IntPtr L = state;
        try
        {
            UnprotectedCall.Enter();
            luaL_openlibs(L);
            UnprotectedCall.Leave(L);
            Objects = new HostObjects(this);
            Types = new LuaTypes(this);
            References = new LuaRefTable(L, false);
            Objects.Cache = new LuaRefTable(L, true);

            if (LoadBuffer(L, Encoding.UTF8.GetBytes(LuaRuntimeScript.Source), "=runtime") != LUA_OK)
                throw new InvalidOperationException("runtime script: " + LuaNative.ToString(L, -1));
            lua_pushlightuserdata(L, LuaHost.ErrorMarker);
            PushFunction(L, &LuaTypes.ResolveGet);
            PushFunction(L, &LuaTypes.ResolveSet);
            PushFunction(L, &LuaTypes.ResolveName);
            PushFunction(L, &Searcher);
            PushFunction(L, &IsNull);
            PushFunction(L, &Hotfix.Patch);
            PushFunction(L, &Hotfix.Restore);
            lua_pushboolean(L, options.AllowPrograms ? 1 : 0);
            if (lua_pcall(L, 9, 1, 0) != LUA_OK)
                throw new InvalidOperationException("runtime script: " + LuaNative.ToString(L, -1));
            getRef = FieldRef("get");
            setRef = FieldRef("set");
            wrapRef = FieldRef("wrap");
            wrap1Ref = FieldRef("wrap1");
            makeMetaRef = FieldRef("makeMeta");
            setCtorRef = FieldRef("setCtor");
            setCallRef = FieldRef("setCall");
            handlerRef = FieldRef("handler");
            lastRef = FieldRef("last");
            setHookRef = FieldRef("sethook");
            lua_pop(L, 1);
            PushHostFunction(L, &RaiseError);
            raiseErrorRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        catch
        {
            Dispose();
            throw;
        }
        if (options.CallTimeLimit is { } callLimit)
        {
            var period = TimeSpan.FromTicks(Math.Clamp(callLimit.Ticks / 10, TimeSpan.TicksPerMillisecond * 10, TimeSpan.TicksPerMillisecond * 250));
            callTimer = new Timer(_ => StopIfOverTime(callLimit), null, period, period);
        }

        int FieldRef(string name)
        {
            RawGetField(L, -1, name);
            return luaL_ref(L, LUA_REGISTRYINDEX);
        }
    }

    /// <summary>What the environment's scripts may do, as given when it was created.</summary>
    public LuaEnvOptions Options { get; }

    /// <summary>The environment owning a Lua state or one of its threads.</summary>
    internal static LuaEnv FromState(IntPtr L) => (LuaEnv)GCHandle.FromIntPtr(*lua_getextraspace(L)).Target!;

    /// <summary>
    /// Tells whether a host object is gone (a destroyed engine object, say): a gone object reads as nil, IsNull is true
    /// for it and using its members raises. The host installs it; without one no object is ever gone.
    /// </summary>
    public Func<object, bool>? ObjectGone { get; set; }

    /// <summary>True when <paramref name="o"/> is gone for the environment owning <paramref name="L"/>.</summary>
    internal static bool IsGone(IntPtr L, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? o) => o is not null && FromState(L).ObjectGone?.Invoke(o) == true;

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool IsDisposed => state == IntPtr.Zero;

    /// <summary>The raw state, for host code that talks to the Lua C API directly.</summary>
    public IntPtr State => state != IntPtr.Zero ? state : throw Disposed();

    internal static ObjectDisposedException Disposed() => new(nameof(LuaEnv), "The Lua environment has been disposed.");

    /// <summary>Bytes of memory the Lua state uses.</summary>
    public long MemoryInUse => (long)lua_gc(State, LUA_GCCOUNT, 0) * 1024 + lua_gc(State, LUA_GCCOUNTB, 0);

    /// <summary>Live host objects referenced from Lua.</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>Runs a chunk and returns its results. Chunk names show in messages as <c>[string "name"]:line:</c>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk") => DoString(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Runs a chunk given as bytes (source or precompiled).</summary>
    public object?[] DoString(byte[] chunk, string chunkName = "chunk")
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        PushErrorHandler(L);
        if (LoadBuffer(L, chunk, chunkName) != LUA_OK)
        {
            string message = LuaNative.ToString(L, -1) ?? "cannot load chunk " + chunkName;
            lua_settop(L, top);
            throw new LuaException(message);
        }
        return ProtectedCall(L, top, 0);
    }

    /// <summary>
    /// Adds a module loader, tried before the standard searchers and after earlier loaders. <paramref name="searched"/>
    /// names, for a module the loader does not have, each place it looked; require's "not found" message lists them.
    /// </summary>
    public void AddLoader(LuaLoader loader, Func<string, IEnumerable<string>>? searched = null)
    {
        _ = State;
        loaders.Add((loader, searched));
    }

    /// <summary>Leaves require to package.preload and the host loaders: nothing is read through package.path or package.cpath.</summary>
    public void RemoveFileSearchers() =>
        DoString("for i = #package.searchers, 3, -1 do table.remove(package.searchers, i) end", "=searchers");

    /// <summary>Makes <c>require(name)</c> return what <paramref name="opener"/> returns; wins over every loader.</summary>
    public void AddBuiltin(string name, Func<LuaEnv, object?> opener)
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        if (RawGetField(L, -1, "package") != TTABLE || RawGetField(L, -1, "preload") != TTABLE)
        {
            lua_settop(L, top);
            throw new InvalidOperationException("package.preload is missing; cannot add built-in module " + name);
        }
        PushCallable(L, new Opener(opener));
        RawSetField(L, -2, name);
        lua_settop(L, top);
    }

    /// <summary>Once per frame: releases references dropped by the garbage collector and runs a bounded collection step.</summary>
    public void Tick()
    {
        IntPtr L = State;
        DrainReleases(L);
        // Finalizers of scripts run in the step: a call like any other.
        EnterCall();
        _ = lua_gc(L, LUA_GCSTEP, GcStepKb);
        LeaveCall();
    }

    /// <summary>Releases dropped references and runs a full collection.</summary>
    public void FullGc()
    {
        IntPtr L = State;
        DrainReleases(L);
        EnterCall();
        _ = lua_gc(L, LUA_GCCOLLECT, 0);
        _ = lua_gc(L, LUA_GCCOLLECT, 0);
        References.CompactIfSparse(L);
        Objects.Cache.CompactIfSparse(L, Objects.Count);
        _ = lua_gc(L, LUA_GCCOLLECT, 0);
        LeaveCall();
    }

    /// <summary>
    /// Ends the script call running now with a Lua error (<see cref="InterruptedMessage"/>); callable from any thread.
    /// The error goes on at every instruction until the call is back in the host, so a script that catches it cannot
    /// carry on, and the environment takes the next call as usual. Does nothing between calls. Lua code that runs in
    /// a coroutine stops once the coroutine is back on the main thread; host code stops once it returns to Lua.
    /// </summary>
    public void Interrupt() => Stop(Volatile.Read(ref callNumber), InterruptedMessage);

    void StopIfOverTime(TimeSpan limit)
    {
        long call = Volatile.Read(ref callNumber);
        // The start read after the number is that call's or a later one's, never an earlier one's.
        if (call != 0 && Stopwatch.GetElapsedTime(Volatile.Read(ref callStarted)) > limit)
            Stop(call, "script call ran past the call time limit of " + limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
    }

    // No hook is set while nothing is to be stopped: a count hook makes the interpreter trace every instruction,
    // which makes Lua code more than twice as slow. A stop sets one that fires at every instruction.
    void Stop(long call, string message)
    {
        if (call == 0) return;
        lock (stateLock)
        {
            if (state == IntPtr.Zero) return;
            stopMessage = message;
            Volatile.Write(ref stoppedCall, call);
            lua_sethook(state, &Guard, LUA_MASKCOUNT, 1);
        }
    }

    /// <summary>True while the call a stop request ended is still running.</summary>
    bool Stopping
    {
        get
        {
            long stopped = Volatile.Read(ref stoppedCall);
            return stopped != 0 && stopped == Volatile.Read(ref callNumber);
        }
    }

    /// <summary>Calls the function below the arguments with protection, as one call from the host into Lua.</summary>
    internal int PCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        EnterCall();
        int status = lua_pcall(L, nargs, nresults, errfunc);
        LeaveCall();
        return status;
    }

    void EnterCall()
    {
        if (callDepth++ > 0) return;
        if (callTimer is not null) Volatile.Write(ref callStarted, Stopwatch.GetTimestamp());
        Volatile.Write(ref callNumber, ++lastCallNumber);
    }

    void LeaveCall()
    {
        if (--callDepth == 0) Volatile.Write(ref callNumber, 0);
    }

    /// <summary>An allocation of an unprotected host call on <paramref name="L"/> went past the memory limit: the script pays at its next instruction.</summary>
    internal void Overdrawn(IntPtr L)
    {
        overdrawn = true;
        lua_sethook(L, &Guard, LUA_MASKCOUNT, 1);
    }

    // The hook set by a stop or an overdraft. A hook must not raise a Lua error itself (it would unwind through this
    // managed frame): it has debug.sethook put Lua's own hook on the running thread for the next instruction, and that
    // hook calls RaiseError, a wrapped host function, whose Lua wrapper raises.
    [UnmanagedCallersOnly]
    static void Guard(IntPtr L, IntPtr ar)
    {
        try
        {
            if (UnprotectedCall.Active) return;
            var env = FromState(L);
            if (!env.Stopping && !env.overdrawn)
            {
                lua_sethook(L, null, 0, 0);
                return;
            }
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, env.setHookRef);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, env.raiseErrorRef);
            PushString(L, "");
            lua_pushinteger(L, 1);
            _ = lua_pcall(L, 3, 0, 0);
        }
        // A hook has no way to report a failure; a stop tries again at the next instruction.
        catch (Exception) { }
    }

    [UnmanagedCallersOnly]
    static int RaiseError(IntPtr L)
    {
        try
        {
            var env = FromState(L);
            bool stopping = env.Stopping;
            // While a stop lasts the guard looks at every instruction: a script that catches the error cannot go on.
            lua_sethook(L, stopping ? &Guard : null, LUA_MASKCOUNT, 1);
            if (UnprotectedCall.Active) return 0;
            if (stopping) return LuaHost.Fail(L, env.stopMessage);
            return env.OverMemoryLimit(L) ? LuaHost.Fail(L, "not enough memory") : 0;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>After an overdraft: whether the state is still over the memory limit once collected, as Lua's own allocation failure would find.</summary>
    bool OverMemoryLimit(IntPtr L)
    {
        if (!overdrawn) return false;
        overdrawn = false;
        _ = lua_gc(L, LUA_GCCOLLECT, 0);
        return memoryLimit is { Exceeded: true };
    }

    /// <summary>The global table.</summary>
    public LuaTable Globals
    {
        get
        {
            IntPtr L = State;
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            return new LuaTable(this, References.Add(L));
        }
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        IntPtr L = State;
        lua_newtable(L);
        return new LuaTable(this, References.Add(L));
    }

    /// <summary>A table of host functions, as native module openers build it.</summary>
    public LuaTable CreateLibrary(ReadOnlySpan<LuaHostFunction> functions)
    {
        IntPtr L = State;
        lua_createtable(L, 0, functions.Length);
        foreach (var f in functions)
        {
            PushHostFunction(L, f.Function);
            RawSetField(L, -2, f.Name);
        }
        return new LuaTable(this, References.Add(L));
    }

    /// <summary>Pushes a host function wrapped so that its failures become Lua errors; a single-result function gets the cheaper wrapper.</summary>
    public void PushHostFunction(IntPtr L, delegate* unmanaged<IntPtr, int> fn, bool singleResult = false)
    {
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, singleResult ? wrap1Ref : wrapRef);
        PushFunction(L, fn);
        CallHelper(L, 1, 1);
    }

    /// <summary>Pushes a callable object as a raw host function (closure over its index).</summary>
    internal void PushRawCallable(IntPtr L, IHostCallable c)
    {
        callables.Add(c);
        lua_pushinteger(L, callables.Count - 1);
        lua_pushcclosure(L, &CallableTrampoline, 1);
    }

    /// <summary>Pushes a callable object as a wrapped Lua function.</summary>
    internal void PushCallable(IntPtr L, IHostCallable c)
    {
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, wrapRef);
        PushRawCallable(L, c);
        CallHelper(L, 1, 1);
    }

    internal void MakeMeta(IntPtr L, int tid, bool isStatic)
    {
        // Stack: mt, members, getters, setters.
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, makeMetaRef);
        lua_insert(L, -5);
        lua_pushinteger(L, tid);
        lua_insert(L, -4);
        lua_pushboolean(L, isStatic ? 1 : 0);
        CallHelper(L, 6, 1);
    }

    /// <summary>Sets __call on the metatable below the raw function on top; a constructor drops the class table argument.</summary>
    internal void SetCall(IntPtr L, bool constructor)
    {
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, constructor ? setCtorRef : setCallRef);
        lua_insert(L, -3);
        CallHelper(L, 2, 0);
    }

    [UnmanagedCallersOnly]
    static int CallableTrampoline(IntPtr L)
    {
        try
        {
            var env = FromState(L);
            int i = (int)lua_tointegerx(L, lua_upvalueindex(1), null);
            return env.callables[i].Invoke(L);
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    internal void PushErrorHandler(IntPtr L) => _ = lua_rawgeti(L, LUA_REGISTRYINDEX, handlerRef);

    /// <summary>Pushes the Lua function for <c>t[k]</c> (get) or <c>t[k] = v</c> (set), to be called protected.</summary>
    internal void PushIndexer(IntPtr L, bool set) => _ = lua_rawgeti(L, LUA_REGISTRYINDEX, set ? setRef : getRef);

    /// <summary>Calls the function at top+2 (handler at top+1) with nargs and returns all results; restores the stack.</summary>
    internal object?[] ProtectedCall(IntPtr L, int top, int nargs)
    {
        if (PCall(L, nargs, LUA_MULTRET, top + 1) != LUA_OK) throw ErrorFromStack(L, top);
        int n = lua_gettop(L) - top - 1;
        var results = n == 0 ? Array.Empty<object?>() : new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaValue.ToObject(L, top + 2 + i);
        lua_settop(L, top);
        return results;
    }

    /// <summary>Builds the exception for a failed protected call and restores the stack to top.</summary>
    internal LuaException ErrorFromStack(IntPtr L, int top)
    {
        string message = LuaNative.ToString(L, -1) ?? "(error object is a " + TypeName(lua_type(L, -1)) + " value)";
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, lastRef);
        _ = lua_rawgeti(L, -1, 1);
        string traceback = LuaNative.ToString(L, -1) ?? "";
        lua_pushnil(L);
        lua_rawseti(L, -3, 1);
        lua_settop(L, top);
        return new LuaException(message, traceback);
    }

    internal void QueueRelease(int reference) => releases.Enqueue(reference);

    internal void Release(int reference)
    {
        if (state != IntPtr.Zero) References.Remove(state, reference);
    }

    void DrainReleases(IntPtr L)
    {
        while (releases.TryDequeue(out int r)) References.Remove(L, r);
    }

    internal byte[]? FindModule(ref string name)
    {
        foreach (var loader in loaders)
        {
            var bytes = loader.Find(ref name);
            if (bytes != null) return bytes;
        }
        return null;
    }

    /// <summary>What the loaders looked at for a module none of them has, one line each, as require lists it.</summary>
    string Misses(string name)
    {
        var lines = new List<string>();
        foreach (var loader in loaders)
        {
            if (loader.Searched is null) lines.Add("no host loader has '" + name + "'");
            else lines.AddRange(loader.Searched(name));
        }
        return lines.Count == 0 ? "no host loader has '" + name + "'" : string.Join("\n\t", lines.Distinct());
    }

    [UnmanagedCallersOnly]
    static int Searcher(IntPtr L)
    {
        try
        {
            string required = LuaNative.ToString(L, 1) ?? throw new ArgumentException("module name must be a string");
            var env = FromState(L);
            string name = required;
            byte[]? bytes = env.FindModule(ref name);
            if (bytes == null)
            {
                PushString(L, env.Misses(required));
                return 1;
            }
            if (LoadBuffer(L, bytes, name) != LUA_OK)
                return LuaHost.Fail(L, "error loading module '" + required + "':\n\t" + LuaNative.ToString(L, -1), 0);
            PushString(L, name);
            return 2;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    static int IsNull(IntPtr L)
    {
        try
        {
            int t = lua_type(L, 1);
            bool gone = t <= TNIL || (t == TUSERDATA && HostObjects.IsHostObject(L, 1)
                && (HostObjects.Peek(L, 1) is not { } o || IsGone(L, o)));
            lua_pushboolean(L, gone ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaHost.Fail(L, e); }
    }

    /// <summary>Closes the state. Every later use of the environment or its references fails with ObjectDisposedException.</summary>
    public void Dispose()
    {
        if (state == IntPtr.Zero) return;
        callTimer?.Dispose();
        IntPtr L = state;
        DrainReleases(L);
        lock (stateLock)
        {
            lua_close(L);
            state = IntPtr.Zero;
        }
        memoryLimit?.Dispose();
        self.Free();
        callables.Clear();
    }

    sealed class Opener(Func<LuaEnv, object?> open) : IHostCallable
    {
        public int Invoke(IntPtr L)
        {
            var env = FromState(L);
            LuaValue.Push(L, open(env));
            return 1;
        }
    }
}
