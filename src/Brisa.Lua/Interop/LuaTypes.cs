/*
 * Gives each host type a set of Lua tables, kept in the registry, and serves the lookups that miss
 * them. Id creates a type's entry and tables, with generated bindings filled in; MetatableRef and
 * PushClass build the instance metatable and the class table from them on first need. When a
 * script reads or writes a name the tables lack, the metatable functions call ResolveGet or
 * ResolveSet, which either store an accessor for the script to pick up or perform an indexer
 * access at once. ResolveName turns the dotted paths under CS into class tables or namespaces.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Brisa.Lua.Binding;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Interop;

/// <summary>
/// Per-environment Lua view of host types: member tables, instance metatables and class tables. Generated
/// wrappers fill the tables up front; anything else is found by reflection on first use and cached in them.
/// </summary>
sealed unsafe class LuaTypes
{
    const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    internal sealed class Entry(Type type)
    {
        public readonly Type Type = type;
        /// <summary>
        /// Registry references. Members hold values returned as they are, while getters and setters
        /// hold functions run with the object. Meta and Class stay 0 until first built, which works
        /// because luaL_ref gives a table a positive reference.
        /// </summary>
        public int Members, Getters, Setters, StaticMembers, StaticGetters, StaticSetters, Meta, Class;
        /// <summary>
        /// The function each hot-patched name had before its first patch, as a registry reference;
        /// a name is present only while it is patched.
        /// </summary>
        public readonly Dictionary<string, int> Originals = new();
    }

    readonly LuaEnv env;
    /// <summary>
    /// A type's id is its index here. Ids are baked into metatables and class tables, so entries
    /// must not be removed or reordered.
    /// </summary>
    readonly List<Entry> entries = new();
    readonly Dictionary<Type, int> ids = new();

    public LuaTypes(LuaEnv env) => this.env = env;

    internal Entry this[int tid] => entries[tid];

    int Id(IntPtr L, Type t)
    {
        if (ids.TryGetValue(t, out int id)) return id;
        // The base type is registered first, because the new tables link to its tables. With an
        // empty list, class B deriving from A gives object 0, A 1 and B 2, so the id must be taken
        // after this recursion.
        Entry? baseEntry = t.BaseType is { } b ? entries[Id(L, b)] : null;
        var e = new Entry(t);
        id = entries.Count;
        entries.Add(e);
        ids[t] = id;
        e.Members = NewTable(L, baseEntry?.Members ?? 0);
        e.Getters = NewTable(L, baseEntry?.Getters ?? 0);
        e.Setters = NewTable(L, baseEntry?.Setters ?? 0);
        // Static tables have no link to the base type; inherited statics are found through
        // FlattenHierarchy and stored in this type's own table.
        e.StaticMembers = NewTable(L, 0);
        e.StaticGetters = NewTable(L, 0);
        e.StaticSetters = NewTable(L, 0);
        if (LuaBindings.Find(t) is { } gen) Fill(L, e, gen);
        // Enum names become plain static members, so reading one needs neither a getter nor
        // reflection. Parsing yields a value of the enum type rather than its underlying number.
        if (t.IsEnum)
        {
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.StaticMembers);
            foreach (var name in Enum.GetNames(t))
            {
                LuaValue.Push(L, Enum.Parse(t, name));
                RawSetField(L, -2, name);
            }
            lua_pop(L, 1);
        }
        return id;
    }

    /// <summary>A new registry table whose misses go to the table <paramref name="inherit"/> (0 for none).</summary>
    static int NewTable(IntPtr L, int inherit)
    {
        lua_newtable(L);
        if (inherit != 0)
        {
            lua_createtable(L, 0, 1);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, inherit);
            RawSetField(L, -2, "__index");
            _ = lua_setmetatable(L, -2);
        }
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    void Fill(IntPtr L, Entry e, LuaClassBinding gen)
    {
        PutMethods(e.Members, gen.Methods);
        PutMethods(e.StaticMembers, gen.StaticMethods);
        PutRaw(e.Getters, gen.Getters);
        PutRaw(e.Setters, gen.Setters);
        PutRaw(e.StaticGetters, gen.StaticGetters);
        PutRaw(e.StaticSetters, gen.StaticSetters);

        void PutMethods(int table, List<LuaMethodEntry> methods)
        {
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
            foreach (var m in methods)
            {
                // Methods are called directly by scripts, so they need a wrapper that raises
                // reported failures. The flag marks methods with at most one result, for which a
                // cheaper wrapper is enough.
                env.PushHostFunction(L, (delegate* unmanaged<IntPtr, int>)m.Function, m.MaxResults <= 1);
                RawSetField(L, -2, m.Name);
            }
            lua_pop(L, 1);
        }

        void PutRaw(int table, List<KeyValuePair<string, nint>> fns)
        {
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
            foreach (var (name, fn) in fns)
            {
                // Accessors go in unwrapped: the metatable functions call them and check for the
                // error marker themselves.
                PushFunction(L, (delegate* unmanaged<IntPtr, int>)fn);
                RawSetField(L, -2, name);
            }
            lua_pop(L, 1);
        }
    }

    /// <summary>Registry reference of the metatable for instances of <paramref name="t"/>.</summary>
    public int MetatableRef(Type t)
    {
        // The result is a registry reference, shared by all coroutines of the environment, so the
        // main state can build it whichever coroutine asked.
        IntPtr L = env.State;
        var e = entries[Id(L, t)];
        if (e.Meta != 0) return e.Meta;
        lua_newtable(L);
        // Gc is pushed raw because it never reports a failure, whereas the __tostring function can
        // and so needs the wrapper.
        PushFunction(L, &Gc);
        RawSetField(L, -2, "__gc");
        env.PushHostFunction(L, &ToStringHost);
        RawSetField(L, -2, "__tostring");
        // MakeMeta expects the metatable and then members, getters and setters on the stack, in
        // this order.
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.Members);
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.Getters);
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.Setters);
        env.MakeMeta(L, ids[t], false);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            // SetCall uses up this copy, which leaves the metatable itself on top for luaL_ref
            // below.
            lua_pushvalue(L, -1);
            env.PushRawCallable(L, new DelegateCall());
            env.SetCall(L, false);
        }
        e.Meta = luaL_ref(L, LUA_REGISTRYINDEX);
        return e.Meta;
    }

    /// <summary>Pushes the class table of <paramref name="t"/>: static members, nested types, enum values; calling it constructs.</summary>
    public void PushClass(IntPtr L, Type t)
    {
        int tid = Id(L, t);
        var e = entries[tid];
        if (e.Class == 0)
        {
            lua_newtable(L);
            // The type id is stored under the error marker, a key no script can produce, so it
            // cannot clash with a member name. ClassId reads it back.
            lua_pushlightuserdata(L, LuaHost.ErrorMarker);
            lua_pushinteger(L, tid);
            lua_rawset(L, -3);
            lua_newtable(L);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.StaticMembers);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.StaticGetters);
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.StaticSetters);
            env.MakeMeta(L, tid, true);
            lua_pushvalue(L, -1);
            var gen = LuaBindings.Find(t);
            // A generated constructor is preferred; otherwise the public constructors are called
            // through reflection.
            if (gen is { Constructor: not 0 }) PushFunction(L, (delegate* unmanaged<IntPtr, int>)gen.Constructor);
            else env.PushRawCallable(L, new ReflectionMethod(t.Name + ".New", t.GetConstructors(), true, t.IsValueType ? t : null));
            env.SetCall(L, true);
            _ = lua_setmetatable(L, -2);
            e.Class = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, e.Class);
    }

    /// <summary>The type id stored in a class table, or -1.</summary>
    public static int ClassId(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TTABLE) return -1;
        lua_pushlightuserdata(L, LuaHost.ErrorMarker);
        // The pushed key shifts relative indexes by one: a table at -1 is now at -2, while a
        // positive index stays valid. The raw read keeps the class metatable from trying to
        // resolve the key as a member.
        _ = lua_rawget(L, idx < 0 ? idx - 1 : idx);
        int id = lua_type(L, -1) == TNUMBER ? (int)lua_tointegerx(L, -1, null) : -1;
        lua_pop(L, 1);
        return id;
    }

    /// <summary>Finds member <paramref name="name"/> by reflection and stores it in the member or getter table.</summary>
    internal void Resolve(IntPtr L, Entry e, string name, bool isStatic)
    {
        // Tries methods, then properties and fields, constants, events and, for static lookups,
        // nested types. The first match is stored under this type even when a base type declares
        // it, so later reads skip reflection; no match throws.
        Type t = e.Type;
        var flags = isStatic ? StaticFlags : InstanceFlags;
        string display = t.Name + "." + name;
        var methods = t.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition && !Ignored(m)).ToArray();
        if (methods.Length > 0)
        {
            Store(isStatic ? e.StaticMembers : e.Members, () => env.PushCallable(L, new ReflectionMethod(display, methods, isStatic, null)));
            return;
        }
        // A field is looked up only when no property has the name, so an ignored property hides
        // the name instead of exposing a field.
        MemberInfo? member = Visible((MemberInfo?)t.GetProperty(name, flags) ?? t.GetField(name, flags));
        if (member is PropertyInfo p && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }
            || member is FieldInfo { IsLiteral: false })
        {
            Store(isStatic ? e.StaticGetters : e.Getters, () => env.PushRawCallable(L, new MemberGetter(member, isStatic)));
            return;
        }
        // Constants are static, so only a static lookup finds one. The value cannot change, so it
        // is stored as a plain member and not behind a getter.
        if (member is FieldInfo { IsLiteral: true } constant)
        {
            Store(e.StaticMembers, () => LuaValue.Push(L, constant.GetValue(null)));
            return;
        }
        if (Visible(t.GetEvent(name, flags)) is EventInfo ev)
        {
            Store(isStatic ? e.StaticGetters : e.Getters, () => env.PushRawCallable(L, new EventGetter(ev, isStatic)));
            return;
        }
        if (isStatic && t.GetNestedType(name, BindingFlags.Public) is { } nested)
        {
            Store(e.StaticMembers, () => PushClass(L, nested));
            return;
        }
        throw new MissingMemberException("'" + name + "' is not a " + (isStatic ? "static " : "") + "member of " + t.FullName);

        // The push action must leave exactly one value on the stack, which becomes the table
        // entry.
        void Store(int table, Action push)
        {
            _ = lua_rawgeti(L, LUA_REGISTRYINDEX, table);
            push();
            RawSetField(L, -2, name);
            lua_pop(L, 1);
        }
    }

    static bool Ignored(MemberInfo m) => m.IsDefined(typeof(LuaIgnoreAttribute));

    static MemberInfo? Visible(MemberInfo? m) => m is null || Ignored(m) ? null : m;

    void ResolveWritable(IntPtr L, Entry e, string name, bool isStatic)
    {
        Type t = e.Type;
        var flags = isStatic ? StaticFlags : InstanceFlags;
        MemberInfo? member = Visible((MemberInfo?)t.GetProperty(name, flags) ?? t.GetField(name, flags));
        // Readonly fields, constants, indexers and properties without a public setter are refused.
        bool writable = member is PropertyInfo { SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0
            || member is FieldInfo { IsInitOnly: false, IsLiteral: false };
        if (!writable) throw new MissingMemberException("'" + name + "' is not a writable " + (isStatic ? "static " : "") + "member of " + t.FullName);
        _ = lua_rawgeti(L, LUA_REGISTRYINDEX, isStatic ? e.StaticSetters : e.Setters);
        env.PushRawCallable(L, new MemberSetter(member!, isStatic));
        RawSetField(L, -2, name);
        lua_pop(L, 1);
    }

    [UnmanagedCallersOnly]
    internal static int ResolveGet(IntPtr L) => ResolveCommon(L, false);

    [UnmanagedCallersOnly]
    internal static int ResolveSet(IntPtr L) => ResolveCommon(L, true);

    /// <summary>
    /// Arguments are type id, key, static flag, object and, for writes, the new value. A result of
    /// 1 tells the script to look in its tables again; 3 means the access is already done, with any
    /// value read as the second result.
    /// </summary>
    static int ResolveCommon(IntPtr L, bool writable)
    {
        try
        {
            var types = LuaEnv.FromState(L).Types;
            var e = types.entries[(int)lua_tointegerx(L, 1, null)];
            bool isStatic = lua_toboolean(L, 3) != 0;
            // This comes before the string check because indexer keys may be of other types.
            // Nothing is stored, so each indexer access comes back through here.
            if (!isStatic && Indexer(L, e.Type) is { } indexer)
                return UseIndexer(L, indexer, writable);
            if (lua_type(L, 2) != TSTRING)
                return LuaHost.Fail(L, "cannot index " + e.Type.FullName + " with " + LuaHost.Describe(L, 2));
            string name = Native.LuaNative.ToString(L, 2)!;
            if (writable) types.ResolveWritable(L, e, name, isStatic);
            else types.Resolve(L, e, name, isStatic);
            lua_pushinteger(L, 1);
            return 1;
        }
        catch (Exception ex) { return LuaHost.Fail(L, ex); }
    }

    /// <summary>
    /// The one-parameter indexer of <paramref name="t"/> that takes the key at slot 2, when the key is not a
    /// string or names no member (so <c>list[0]</c> and <c>dict["k"]</c> work, while members keep priority).
    /// </summary>
    static PropertyInfo? Indexer(IntPtr L, Type t)
    {
        // For a dictionary, the key "Count" reads the property, not an entry; a string naming no
        // member goes on to the indexer.
        bool named = lua_type(L, 2) == TSTRING && HasMember(t, Native.LuaNative.ToString(L, 2)!);
        if (named) return null;
        return t.GetProperties(InstanceFlags).FirstOrDefault(p => p.GetIndexParameters() is [var k] && LuaValue.Fits(L, 2, k.ParameterType, false));
    }

    static bool HasMember(Type t, string name) => t.GetMember(name, InstanceFlags).Length > 0;

    /// <summary>Performs the indexer access on the instance at slot 4 (value at 5 for writes); returns 3 and the value read.</summary>
    static int UseIndexer(IntPtr L, PropertyInfo indexer, bool write)
    {
        object target = HostObjects.Peek(L, 4) ?? throw new InvalidOperationException("indexer of " + indexer.DeclaringType!.Name + " needs an instance");
        object? key = LuaValue.To(L, 2, indexer.GetIndexParameters()[0].ParameterType);
        // The 3 goes first because it must be the first result; a read adds the value after it,
        // and a write returns it alone.
        lua_pushinteger(L, 3);
        if (write)
        {
            if (indexer.SetMethod is not { IsPublic: true }) throw new MissingMemberException(indexer.DeclaringType!.Name + " has a read-only indexer");
            indexer.SetValue(target, LuaValue.To(L, 5, indexer.PropertyType), [key]);
            return 1;
        }
        LuaValue.Push(L, indexer.GetValue(target, [key]));
        return 2;
    }

    [UnmanagedCallersOnly]
    internal static int ResolveName(IntPtr L)
    {
        try
        {
            string path = Native.LuaNative.ToString(L, 1) ?? "";
            string? key = lua_type(L, 2) == TSTRING ? Native.LuaNative.ToString(L, 2) : null;
            if (key == null) { lua_pushnil(L); return 1; }
            string full = path.Length == 0 ? key : path + "." + key;
            // A type wins over a namespace of the same name. Returning a string makes the script
            // build a nested namespace table: path "System" with key "IO" gives "System.IO". The
            // script does not cache nil, so an unknown name is looked up again next time.
            if (TypeIndex.Find(full) is { } type) LuaEnv.FromState(L).Types.PushClass(L, type);
            else if (TypeIndex.IsNamespace(full)) PushString(L, full);
            else lua_pushnil(L);
            return 1;
        }
        catch (Exception ex) { return LuaHost.Fail(L, ex); }
    }

    [UnmanagedCallersOnly]
    static int Gc(IntPtr L)
    {
        try { LuaEnv.FromState(L).Objects.Collect(L, 1); }
        catch (Exception) { /* a finalizer has nobody to report to */ }
        return 0;
    }

    [UnmanagedCallersOnly]
    static int ToStringHost(IntPtr L)
    {
        try
        {
            // Collect clears the userdata's magic number, so Peek gives null afterwards and the
            // fallback text is used.
            PushString(L, HostObjects.Peek(L, 1)?.ToString() ?? "(released host object)");
            return 1;
        }
        catch (Exception ex) { return LuaHost.Fail(L, ex); }
    }
}
