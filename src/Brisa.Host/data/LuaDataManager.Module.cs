/*
 * Gives Lua scripts data blocks, bundles, scenes, node templates, skeletons and host memory
 * through plain C functions that trade in integer ids. An exported function hands its body to
 * Call, which turns exceptions into a log line and zero results. An asynchronous load of data, a
 * bundle or a template reserves an empty pool slot, registers a progress entry and finishes on the
 * manager, in a coroutine or through the main-thread queue. The script polls the progress
 * functions; a finished load has stored its value in the slot and then removed its entry. Since an
 * id can be unloaded and reused meanwhile, finishing code compares the slot's generation first and
 * replaces a progress entry only if it is still its own.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using Brisa.Engine;
using Brisa.Engine.Animation;
using Brisa.Engine.Assets;
using Brisa.Engine.Http;
using Brisa.Engine.Logging;
using Brisa.Engine.Platform;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;
using Brisa.Host.Bridge;
using Brisa.Lua;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.Data;

// The Lua module: plain Lua C functions. Each one catches everything, logs what it refused and returns nothing,
// so no .NET exception and no Lua error ever unwinds through these frames.
public sealed partial class LuaDataManager
{
    /// <summary>Most copies one <c>instantiate_from_blueprint</c> makes: batch ids travel as int16 in the instruction buffer.</summary>
    public const int MaxInstances = short.MaxValue;

    /// <summary>The module table, in the order the scripts know it.</summary>
    public static unsafe object LuaopenDataManager(LuaEnv env) => env.CreateLibrary([
        new("create_empty_data", &LuaCreateEmptyData),
        new("write_data", &LuaWriteData),
        new("unload_data", &LuaUnloadData),
        new("get_data_async_progress", &LuaGetDataAsyncProgress),
        new("get_assetbundle_async_progress", &LuaGetAssetBundleAsyncProgress),
        new("load_data_async_from_packaged_assets", &LuaLoadDataAsyncFromPackagedAssets),
        new("load_data_from_assetbundle", &LuaLoadDataFromAssetBundle),
        new("load_data_async_from_assetbundle", &LuaLoadDataAsyncFromAssetBundle),
        new("load_data_async_from_download", &LuaLoadDataAsyncFromDownload),
        new("load_data_async_from_file", &LuaLoadDataAsyncFromFile),
        new("load_data_from_transform", &LuaLoadDataFromTransform),
        new("lock_data", &LuaLockData),
        new("unlock_data", &LuaUnlockData),
        new("load_assetbundle", &LuaLoadAssetBundle),
        new("load_assetbundle_async", &LuaLoadAssetBundleAsync),
        new("unload_assetbundle", &LuaUnloadAssetBundle),
        new("unload_unused_assets_async", &LuaUnloadUnusedAssetsAsync),
        new("load_scene", &LuaLoadScene),
        new("load_scene_async", &LuaLoadSceneAsync),
        new("load_blueprint", &LuaLoadBlueprint),
        new("load_blueprint_async", &LuaLoadBlueprintAsync),
        new("instantiate_from_blueprint", &LuaInstantiateFromBlueprint),
        new("unload_blueprint", &LuaUnloadBlueprint),
        new("host_gc", &LuaHostGc),
        new("host_total_memory", &LuaHostTotalMemory),
        new("load_url_texture", &LuaLoadUrlTexture),
        new("get_url_texture_progress", &LuaGetUrlTextureProgress),
        new("has_url_texture_loaded", &LuaHasUrlTextureLoaded),
        new("set_url_texture", &LuaSetUrlTexture),
        new("set_skeleton", &LuaSetSkeleton),
        new("requestAsyncWithWeb", &LuaRequestAsyncWithWeb),
    ]);

    /// <summary>
    /// The int a body returns is the number of values Lua takes from the top of the stack, so a
    /// body must push exactly as many as it reports.
    /// </summary>
    static unsafe int Call(IntPtr L, string name, delegate*<IntPtr, int> body)
    {
        int top = lua_gettop(L);
        try
        {
            return body(L);
        }
        catch (Exception e)
        {
            // Drops whatever the body pushed before it failed, so the stack again holds the
            // arguments alone when zero results are reported.
            lua_settop(L, top);
            // A DataCallException is an expected refusal whose message says enough; other
            // exceptions are logged with type and stack trace.
            Log.Error("[" + name + "] " + (e is DataCallException ? e.Message : e.ToString()));
            return 0;
        }
    }

    /// <summary>
    /// Also used by write_data, where the number is an end position and not an id.
    /// </summary>
    static int PushId(IntPtr L, int id)
    {
        lua_pushinteger(L, id);
        return 1;
    }

    static int PushTrue(IntPtr L)
    {
        lua_pushboolean(L, 1);
        return 1;
    }

    /// <summary>
    /// Callers run this check before they reserve a slot or set a progress entry, so a missing
    /// manager leaves no id behind that nothing would ever complete.
    /// </summary>
    static LuaDataManager RequireManager() =>
        instance ?? throw new DataCallException("no LuaDataManager component is alive; asynchronous loads run on it");

    /// <summary>
    /// Proves only that the id is taken: the slot's Value may still be null, and callers that need
    /// the object go through Loaded or test it themselves.
    /// </summary>
    static PoolSlot<T> LiveSlot<T>(RefsPool<PoolSlot<T>> pool, int id, string kind) where T : class =>
        Slot(pool, id) ?? throw new DataCallException(kind + " id " + id + " is not in use");

    /// <summary>
    /// A null Value is what marks a slot as not ready. Asynchronous loads create their slot with
    /// null and fill it as they finish, so using the id too early ends here instead of in a null
    /// dereference.
    /// </summary>
    static T Loaded<T>(RefsPool<PoolSlot<T>> pool, int id, string kind) where T : class =>
        LiveSlot(pool, id, kind).Value ?? throw new DataCallException(kind + " id " + id + " is still loading");

    static byte[] Block(IntPtr L, int i) => Loaded(dataPool, DataArgs.Truncated(L, i, "data id"), "data");

    static AssetBundle Bundle(IntPtr L, int i) => Loaded(assetBundlePool, DataArgs.Truncated(L, i, "bundle id"), "bundle");

    /// <summary>
    /// The id alone proves nothing, because it may have been freed and given to another load. A
    /// freed id yields a null slot, and null compared with the generation is false, so both cases
    /// count as not owned.
    /// </summary>
    static bool Owns<T>(RefsPool<PoolSlot<T>> pool, int id, long generation) where T : class => Slot(pool, id)?.Generation == generation;

    /// <summary>Replaces an entry only while it is still the operation's own: a later owner of the id keeps its entry.</summary>
    static void Replace(ProgressArray array, int id, GetProgressDelegate own, GetProgressDelegate replacement)
    {
        // Compares by reference, so an operation must pass the very delegate it registered; a
        // second delegate doing the same would not match.
        if (ReferenceEquals(array[id], own)) array.Set(id, replacement);
    }

    /// <summary>
    /// The invariant culture keeps numbers in messages and URLs the same whatever the machine's
    /// regional settings.
    /// </summary>
    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // ---- data blocks ----

    [UnmanagedCallersOnly] static unsafe int LuaCreateEmptyData(IntPtr L) => Call(L, "create_empty_data", &CreateEmptyData);
    /// <summary>
    /// The size is truncated and checked before anything is allocated: 10.9 gives 10 bytes, 0 is
    /// accepted, and -1 or more than MaxDataSize is refused.
    /// </summary>
    static int CreateEmptyData(IntPtr L) => PushId(L, dataPool.Add(new(NewBlock(DataArgs.Size(L, 1, "size", MaxDataSize)))));

    [UnmanagedCallersOnly] static unsafe int LuaWriteData(IntPtr L) => Call(L, "write_data", &WriteData);
    /// <summary>
    /// Takes data id, start, source address and length, in that order, and returns the position
    /// after the last byte written. Writing 8 bytes at 4 returns 12, which can serve as the next
    /// start.
    /// </summary>
    static int WriteData(IntPtr L)
    {
        var block = Block(L, 1);
        int start = DataArgs.Truncated(L, 2, "start");
        int length = DataArgs.Truncated(L, 4, "length");
        if (start < 0 || length < 0) throw new DataCallException("start " + start + " and length " + length + " must not be negative");
        // The sum is taken as long because start 2147483647 plus length 1 would wrap to a negative
        // int and pass the test. A write past the end copies nothing and returns nothing, without
        // a log line, unlike the negative values above.
        if ((long)start + length > block.Length) return 0;
        CopyFromAddress(DataArgs.Address(L, 3, "source"), block.AsSpan(start, length), "source");
        return PushId(L, start + length);
    }

    [UnmanagedCallersOnly] static unsafe int LuaUnloadData(IntPtr L) => Call(L, "unload_data", &UnloadData);
    static int UnloadData(IntPtr L)
    {
        int id = DataArgs.Truncated(L, 1, "data id");
        // An id that is not in use is refused here, so a second unload changes nothing. Cancel is
        // set while a file read runs; coroutine loads have none and stop when they see that the
        // slot is no longer theirs.
        LiveSlot(dataPool, id, "data").Cancel?.Invoke();
        dataPool.Remove(id);
        // The entry goes with the slot, or the next owner of the id could be read as having the
        // old operation's progress or error.
        dataProgressArray.Clear(id);
        return 0;
    }

    [UnmanagedCallersOnly] static unsafe int LuaLockData(IntPtr L) => Call(L, "lock_data", &LockData);
    static unsafe int LockData(IntPtr L)
    {
        var block = Block(L, 1);
        // Pushed as a light userdata, a form DataArgs.Address accepts, so a script can pass it on
        // as the source of write_data or as a DES key address. The length follows as the second
        // result.
        lua_pushlightuserdata(L, (void*)AddressOf(block));
        lua_pushinteger(L, block.Length);
        return 2;
    }

    // Blocks never move, so the address stays valid until unload_data: there is no pin to release.
    [UnmanagedCallersOnly] static unsafe int LuaUnlockData(IntPtr L) => Call(L, "unlock_data", &UnlockData);
    static int UnlockData(IntPtr L)
    {
        // The call serves for its check alone: an unused id is refused, while a block that is
        // still loading passes because its value is not asked for.
        LiveSlot(dataPool, DataArgs.Truncated(L, 1, "data id"), "data");
        return 0;
    }

    // ---- progress ----

    [UnmanagedCallersOnly] static unsafe int LuaGetDataAsyncProgress(IntPtr L) => Call(L, "get_data_async_progress", &GetDataAsyncProgress);
    static int GetDataAsyncProgress(IntPtr L) => PushProgress(L, dataProgressArray, Slot(dataPool, DataArgs.Truncated(L, 1, "data id")) is not null, "data");

    [UnmanagedCallersOnly] static unsafe int LuaGetAssetBundleAsyncProgress(IntPtr L) => Call(L, "get_assetbundle_async_progress", &GetAssetBundleAsyncProgress);
    static int GetAssetBundleAsyncProgress(IntPtr L) => PushProgress(L, assetBundleProgressArray, Slot(assetBundlePool, DataArgs.Truncated(L, 1, "bundle id")) is not null, "bundle");

    /// <summary>
    /// True, progress, total while running; false and the error after a failure; nothing once finished. An id that is
    /// not in use (never handed out, or unloaded) reads as false and a text saying so, not as finished. Id 0 has the
    /// entry of the collection of unused assets and of the empty scene.
    /// </summary>
    static int PushProgress(IntPtr L, ProgressArray array, bool inUse, string kind)
    {
        // The plain cast holds because both callers have already put this argument through
        // DataArgs.Truncated, which refuses non-numbers and values outside the int range.
        int id = (int)Math.Truncate(ToNumber(L, 1));
        if (id != 0 && !inUse)
        {
            string text = kind + " id " + id + " is not in use";
            Log.Warning(text);
            lua_pushboolean(L, 0);
            PushString(L, text);
            return 2;
        }
        // Having no entry is how success is reported: a load removes its entry when done, and the
        // script then gets zero results. The test for unused ids has to come first, or an unloaded
        // id would look finished too.
        if (!array.TryRead(id, out int progress, out int total, out string err)) return 0;
        if (err.Length > 0)
        {
            lua_pushboolean(L, 0);
            PushString(L, err);
            return 2;
        }
        lua_pushboolean(L, 1);
        lua_pushinteger(L, progress);
        lua_pushinteger(L, total);
        return 3;
    }

    // ---- files ----

    [UnmanagedCallersOnly] static unsafe int LuaLoadDataAsyncFromFile(IntPtr L) => Call(L, "load_data_async_from_file", &LoadDataAsyncFromFile);
    /// <summary>
    /// Opening the file and checking its length happen during the call, so a missing or short file
    /// returns nothing and uses up no id. The reading itself is what runs asynchronously.
    /// </summary>
    static int LoadDataAsyncFromFile(IntPtr L)
    {
        string path = DataArgs.String(L, 1, "file path");
        int offset = DataArgs.Size(L, 2, "offset", int.MaxValue);
        int length = DataArgs.Size(L, 3, "length", MaxDataSize);
        var state = State;
        // The manager itself is not needed here, but it applies the queued completions; without
        // one the read would end and its slot stay empty.
        RequireManager();
        // Declared outside the try so that the catch can close a stream that opened but failed the
        // length check or the seek. Once those pass, the stream is handed to ReadStreamState.
        FileStream? stream = null;
        try
        {
            // A buffer size of 0 turns off FileStream's own buffering, which would only add a copy
            // on the way to the block.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            // A file shorter than the range would leave the block's tail unread; that is refused here, not reported as success.
            if (stream.Length < (long)offset + length)
                throw new EndOfStreamException(Format("'{0}' holds {1} bytes; {2} bytes from offset {3} were asked for", path, stream.Length, length, offset));
            stream.Seek(offset, SeekOrigin.Begin);
        }
        catch (Exception e)
        {
            Log.Error(Format("[loadDataAsyncFromFile] {0}", e));
            stream?.Dispose();
            return 0;
        }
        var slot = new PoolSlot<byte[]>(null);
        int id = dataPool.Add(slot);
        var read = new ReadStreamState(stream, length, id, slot.Generation);
        // Cancel and the progress entry are in place before the read starts, so unload_data can
        // stop it and polling can see it from the first moment.
        slot.Cancel = read.Cancel;
        dataProgressArray.Set(id, read.Entry);
        read.Start(state.MainThreadWork.Enqueue, FinishRead);
        return PushId(L, id);
    }

    /// <summary>
    /// Runs from the main-thread queue after the worker is done, possibly long after the script has
    /// unloaded the id.
    /// </summary>
    static void FinishRead(ReadStreamState read)
    {
        var slot = Slot(dataPool, read.dataId);
        // Also returns when the slot is gone, since a null generation differs from any number. The
        // buffer is then simply dropped.
        if (slot?.Generation != read.generation) return;
        slot.Cancel = null;
        // A failed read leaves the value null and its entry registered, so polling does not
        // mistake it for a finished load.
        if (!read.Succeeded) return;
        // The value is stored before the entry is cleared, because a missing entry tells the
        // script that the block can be used.
        slot.Value = read.buffer;
        dataProgressArray.Clear(read.dataId, read.Entry);
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadDataAsyncFromPackagedAssets(IntPtr L) => Call(L, "load_data_async_from_packaged_assets", &LoadDataAsyncFromPackagedAssets);
    static int LoadDataAsyncFromPackagedAssets(IntPtr L)
    {
        string relative = DataArgs.String(L, 1, "relative path");
        var manager = RequireManager();
        var engine = manager.Engine;
        string packaged = Path.GetFullPath(engine.Paths.StreamingAssetsPath);
        // GetFullPath resolves ".." before the prefix test below: with the folder /app/data,
        // "a/../../x" becomes /app/x and is refused. The separator added to the prefix keeps a
        // sibling such as /app/data2 from matching.
        string file = Path.GetFullPath(Path.Combine(packaged, relative));
        // The path is pasted into a URL; "../" or a rooted path must not reach outside the packaged folder.
        if (Path.IsPathRooted(relative) || !file.StartsWith(Path.TrimEndingDirectorySeparator(packaged) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new DataCallException("'" + relative + "' leads outside the packaged folder");
        string url;
        switch (engine.Platform.Kind)
        {
            // Packaged files are entries inside the application archive on Android, so there is no
            // plain file to test for. A missing one shows up later as a failed request.
            case PlatformKind.Android:
                url = Format("jar:file://{0}!/assets/{1}", engine.Paths.DataPath, relative);
                break;
            case PlatformKind.IPhonePlayer:
                string raw = Format("{0}/Raw/{1}", engine.Paths.DataPath, relative);
                // Here a missing file returns nothing at once, before an id is reserved; the other
                // two branches learn of it through the progress entry.
                if (!File.Exists(raw)) return 0;
                url = "file://" + raw;
                break;
            default:
                url = "file://" + file;
                break;
        }
        var slot = new PoolSlot<byte[]>(null);
        int id = dataPool.Add(slot);
        var request = HttpRequest.Get(url).Send();
        var progress = new OperationProgress(() => request.DownloadProgress);
        dataProgressArray.Set(id, progress.Entry);
        manager.StartTask(FetchPackaged(id, slot, request, progress.Entry));
        return PushId(L, id);
    }

    /// <summary>
    /// Waits for the request one step at a time and moves its bytes into the slot. A failure
    /// replaces the progress entry with the error text and leaves the slot empty.
    /// </summary>
    static IEnumerator FetchPackaged(int id, PoolSlot<byte[]> slot, HttpRequest request, GetProgressDelegate entry)
    {
        // Ties the request's disposal to the iterator, so every exit below releases it, including
        // the early ones after an unload.
        using var _ = request;
        while (!request.IsDone)
        {
            if (!Owns(dataPool, id, slot.Generation)) yield break;
            yield return null;
        }
        // Asked again because the loop ends without a check when the request was already done at
        // its last test, and the id may have been unloaded since the step before.
        if (!Owns(dataPool, id, slot.Generation)) yield break;
        if (request.Result != HttpResult.Success || request.Data is not { } data)
        {
            Replace(dataProgressArray, id, entry, ProgressArray.Failed(request.Error ?? "the request ended without data"));
            yield break;
        }
        // The bytes are copied into a pinned array because lock_data hands out raw addresses,
        // which must not change while the block lives.
        slot.Value = PinnedCopy(data);
        dataProgressArray.Clear(id, entry);
    }

    // ---- text assets out of bundles in memory ----

    /// <summary>The range [offset, offset + length) of the block as its own array (the block itself when it is all of it); null outside the block.</summary>
    static byte[]? Range(byte[] block, int offset, int length)
    {
        // For a block of 10, offset 4 with length 6 gives a copy of the tail, 4 with 7 gives null,
        // and 0 with 10 gives the block itself. In that last case the caller shares the pooled
        // array and must not write to it.
        if (offset < 0 || length < 0 || (long)offset + length > block.Length) return null;
        return offset == 0 && length == block.Length ? block : block.AsSpan(offset, length).ToArray();
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadDataFromAssetBundle(IntPtr L) => Call(L, "load_data_from_assetbundle", &LoadDataFromAssetBundle);
    static int LoadDataFromAssetBundle(IntPtr L)
    {
        var block = Block(L, 1);
        int offset = DataArgs.OptTruncated(L, 2, "offset", 0);
        // Without a length the range runs to the end of the block. An offset beyond the end makes
        // it negative (12 in a block of 10 gives -2), which Range turns down.
        int length = DataArgs.OptTruncated(L, 3, "length", block.Length - offset);
        if (Range(block, offset, length) is not { } bytes) throw new DataCallException(length + " bytes from " + offset + " are outside the block of " + block.Length);
        if (AssetBundle.LoadFromMemory(bytes) is not { } bundle) return 0;
        var texts = bundle.LoadAllAssets(typeof(TextAsset));
        // The first text asset is copied out before the bundle is unloaded together with its
        // assets. A bundle without text assets is unloaded too, and the call returns nothing.
        byte[]? text = texts.Length > 0 ? PinnedCopy(((TextAsset)texts[0]).Bytes) : null;
        bundle.Unload(true);
        return text is null ? 0 : PushId(L, dataPool.Add(new(text)));
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadDataAsyncFromAssetBundle(IntPtr L) => Call(L, "load_data_async_from_assetbundle", &LoadDataAsyncFromAssetBundle);
    static int LoadDataAsyncFromAssetBundle(IntPtr L)
    {
        int source = DataArgs.Truncated(L, 1, "data id");
        var block = Loaded(dataPool, source, "data");
        int offset = DataArgs.OptTruncated(L, 2, "offset", 0);
        int size = DataArgs.OptTruncated(L, 3, "size", -1);
        // An explicit -1 means the same as leaving the size out: everything from the offset on.
        // Other negative sizes reach Range and are refused.
        if (size == -1) size = block.Length - offset;
        if (Range(block, offset, size) is not { } bytes) throw new DataCallException(size + " bytes from " + offset + " are outside the block of " + block.Length);
        var manager = RequireManager();
        var slot = new PoolSlot<byte[]>(null);
        int id = dataPool.Add(slot);
        var create = AssetBundle.LoadFromMemoryAsync(bytes);
        var progress = new OperationProgress(() => create.Progress) { Scale = 128 };
        // Source block and new block share one entry, so the script can poll either id. An entry
        // the source had before is overwritten.
        dataProgressArray.Set(source, progress.Entry);
        dataProgressArray.Set(id, progress.Entry);
        manager.StartTask(TextFromBundle(source, id, slot, create, progress));
        return PushId(L, id);
    }

    /// <summary>
    /// Works in two stages, first creating the bundle and then loading its text assets, and keeps
    /// one progress entry across both. The slot can be lost during either wait, so ownership is
    /// checked after each.
    /// </summary>
    static IEnumerator TextFromBundle(int source, int id, PoolSlot<byte[]> slot, BundleRequest create, OperationProgress progress)
    {
        var entry = progress.Entry;
        // Reports the error under both ids, but leaves alone an id whose entry has since been
        // taken over by another operation.
        void Fail(string err)
        {
            Replace(dataProgressArray, source, entry, ProgressArray.Failed(err));
            Replace(dataProgressArray, id, entry, ProgressArray.Failed(err));
        }
        while (!create.IsDone) yield return null;
        var bundle = create.AssetBundle;
        // The new id was unloaded while the bundle was being created. Nobody else holds that
        // bundle, so it is unloaded here, and the source id's entry is cleared as the operation
        // ends.
        if (!Owns(dataPool, id, slot.Generation))
        {
            bundle?.Unload(true);
            dataProgressArray.Clear(source, entry);
            yield break;
        }
        if (bundle is null)
        {
            Fail("Failed to load assetbundle.");
            yield break;
        }
        var load = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        // From here the same entry follows the second stage: creation had the first 128 units,
        // loading the assets gets the 896 after them, 1024 together.
        progress.Source = () => load.Progress;
        progress.Scale = 896;
        progress.Offset = 128;
        while (!load.IsDone) yield return null;
        // The text has to be copied before Unload(true) below takes the assets away; the copy is
        // skipped if the id is no longer owned.
        byte[]? text = load.Asset is TextAsset t && Owns(dataPool, id, slot.Generation) ? PinnedCopy(t.Bytes) : null;
        bool found = load.AllAssets.Length > 0;
        bundle.Unload(true);
        if (!Owns(dataPool, id, slot.Generation))
        {
            dataProgressArray.Clear(source, entry);
            yield break;
        }
        if (!found)
        {
            Fail(Format("not found any TextAsset in {0}", source));
            yield break;
        }
        slot.Value = text;
        dataProgressArray.Clear(source, entry);
        dataProgressArray.Clear(id, entry);
    }

    // ---- transforms ----

    [UnmanagedCallersOnly] static unsafe int LuaLoadDataFromTransform(IntPtr L) => Call(L, "load_data_from_transform", &LoadDataFromTransform);
    static int LoadDataFromTransform(IntPtr L)
    {
        var block = Block(L, 1);
        int offset = DataArgs.OptTruncated(L, 2, "offset", 0);
        int length = DataArgs.OptTruncated(L, 3, "length", block.Length - offset);
        int transform = DataArgs.Truncated(L, 4, "transform");
        // The number indexes the transform table, so it must be tested before the lookup.
        if (transform is < 0 or > 4) throw new DataCallException("transform " + transform + " is not one of 0 to 4");
        // An empty or outside range returns nothing without a log line, unlike the bundle loaders,
        // which refuse it with a message.
        if (length < 1 || offset < 0 || (long)offset + length > block.Length) return 0;
        // 5 is the stack index of the transform's first own parameter. For DES that puts the key
        // at 5, the byte count of an address key at 6, the mode at 7 and the padding at 8; a
        // string key leaves 6 unread but does not shift the others.
        var result = DataTransforms.dataTransformFuncs[transform](L, block, offset, length, 5);
        // Null, the result of transform 0, gives no id. An empty array does give one: a single hex
        // character turned to binary yields a block of 0 bytes.
        return result is null ? 0 : PushId(L, dataPool.Add(new(PinnedCopy(result))));
    }

    // ---- bundles ----

    [UnmanagedCallersOnly] static unsafe int LuaLoadAssetBundle(IntPtr L) => Call(L, "load_assetbundle", &LoadAssetBundle);
    static int LoadAssetBundle(IntPtr L) =>
        AssetBundle.LoadFromMemory(Block(L, 1)) is { } bundle ? PushId(L, assetBundlePool.Add(new(bundle))) : 0;

    [UnmanagedCallersOnly] static unsafe int LuaLoadAssetBundleAsync(IntPtr L) => Call(L, "load_assetbundle_async", &LoadAssetBundleAsync);
    static int LoadAssetBundleAsync(IntPtr L)
    {
        int dataId = DataArgs.Truncated(L, 1, "data id");
        var block = Loaded(dataPool, dataId, "data");
        var manager = RequireManager();
        var slot = new PoolSlot<AssetBundle>(null);
        int id = assetBundlePool.Add(slot);
        var create = AssetBundle.LoadFromMemoryAsync(block);
        var progress = new OperationProgress(() => create.Progress);
        dataProgressArray.Set(dataId, progress.Entry);
        // The same entry goes into both arrays, so the load can be followed by data id or by
        // bundle id, each through its own progress function.
        assetBundleProgressArray.Set(id, progress.Entry);
        manager.StartTask(BundleFromBlock(dataId, id, slot, create, progress.Entry));
        return PushId(L, id);
    }

    static IEnumerator BundleFromBlock(int dataId, int id, PoolSlot<AssetBundle> slot, BundleRequest create, GetProgressDelegate entry)
    {
        while (!create.IsDone) yield return null;
        // If the bundle id was unloaded during the load, the finished bundle has no owner left and
        // is unloaded here.
        if (!Owns(assetBundlePool, id, slot.Generation))
        {
            create.AssetBundle?.Unload(true);
            dataProgressArray.Clear(dataId, entry);
            yield break;
        }
        if (create.AssetBundle is not { } bundle)
        {
            var failed = ProgressArray.Failed(Format("cannot load AssetBundle from {0} to {1}", dataId, id));
            Replace(dataProgressArray, dataId, entry, failed);
            Replace(assetBundleProgressArray, id, entry, failed);
            yield break;
        }
        slot.Value = bundle;
        dataProgressArray.Clear(dataId, entry);
        assetBundleProgressArray.Clear(id, entry);
    }

    [UnmanagedCallersOnly] static unsafe int LuaUnloadAssetBundle(IntPtr L) => Call(L, "unload_assetbundle", &UnloadAssetBundle);
    static int UnloadAssetBundle(IntPtr L)
    {
        int id = DataArgs.Truncated(L, 1, "bundle id");
        // A bundle that is still loading has a null Value, so just its id is freed;
        // BundleFromBlock then finds the slot gone and unloads the bundle itself. A missing second
        // argument counts as false.
        LiveSlot(assetBundlePool, id, "bundle").Value?.Unload(lua_toboolean(L, 2) != 0);
        assetBundlePool.Remove(id);
        assetBundleProgressArray.Clear(id);
        return PushTrue(L);
    }

    [UnmanagedCallersOnly] static unsafe int LuaUnloadUnusedAssetsAsync(IntPtr L) => Call(L, "unload_unused_assets_async", &UnloadUnusedAssetsAsync);
    static int UnloadUnusedAssetsAsync(IntPtr L)
    {
        var manager = RequireManager();
        // WaitForPendingFinalizers blocks until the finalizers have run, so the work goes to a
        // pool thread and the main thread merely polls the task.
        var collection = Task.Run(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        });
        var progress = new OperationProgress(() => collection.IsCompleted ? 1 : 0);
        // The collection belongs to no slot, so it is reported under id 0, which PushProgress lets
        // through without a slot.
        dataProgressArray.Set(0, progress.Entry);
        assetBundleProgressArray.Set(0, progress.Entry);
        manager.StartTask(CollectUnused(collection, progress.Entry));
        return PushTrue(L);
    }

    static IEnumerator CollectUnused(Task collection, GetProgressDelegate entry)
    {
        while (!collection.IsCompleted) yield return null;
        // Passing the entry matters when collections overlap: a second call registers its own
        // entry under id 0, and the end of the first must not remove it.
        dataProgressArray.Clear(0, entry);
        assetBundleProgressArray.Clear(0, entry);
    }

    // ---- scenes ----

    /// <summary>A scene's name from its path: after the last "/", before the last ".".</summary>
    public static string SceneNameOfPath(string path)
    {
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        // "a/b/Main.v2.unity" becomes "Main.v2.unity" and then, cut at its last dot, "Main.v2".
        string file = path[(path.LastIndexOf('/') + 1)..];
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    /// <summary>The scene of bundle <paramref name="id"/>: "Empty" for 0, else the first scene path it lists; null when it lists none.</summary>
    static string? SceneOfBundle(int id)
    {
        // Id 0 is answered before the pool is asked, so the empty scene needs no bundle.
        if (id == 0) return SceneManager.EmptySceneName;
        var paths = Loaded(assetBundlePool, id, "bundle").GetAllScenePaths();
        return paths.Length > 0 ? SceneNameOfPath(paths[0]) : null;
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadScene(IntPtr L) => Call(L, "load_scene", &LoadScene);
    static int LoadScene(IntPtr L)
    {
        if (SceneOfBundle(DataArgs.Truncated(L, 1, "bundle id")) is not { } name) return 0;
        var mode = lua_toboolean(L, 2) != 0 ? LoadSceneMode.Additive : LoadSceneMode.Single;
        return GameEngine.Current.Scenes().LoadScene(name, mode) is null ? 0 : PushTrue(L);
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadSceneAsync(IntPtr L) => Call(L, "load_scene_async", &LoadSceneAsync);
    /// <summary>
    /// Returns true even if the scene cannot be found or started: those failures are left as an
    /// error entry under the bundle id, so the script must poll to learn the outcome. An unused or
    /// still loading bundle id is refused before that and returns nothing.
    /// </summary>
    static int LoadSceneAsync(IntPtr L)
    {
        int id = DataArgs.Truncated(L, 1, "bundle id");
        string? name = SceneOfBundle(id);
        var mode = lua_toboolean(L, 2) != 0 ? LoadSceneMode.Additive : LoadSceneMode.Single;
        var manager = RequireManager();
        if (name is null)
            assetBundleProgressArray.Set(id, ProgressArray.Failed(Format("cannot find the scene {0:x08}", id)));
        else if (manager.Engine.Scenes().LoadSceneAsync(name, mode) is not { } operation)
            assetBundleProgressArray.Set(id, ProgressArray.Failed(Format("cannot load the scene {0:x08} {1}", id, name)));
        else
        {
            var progress = new OperationProgress(() => operation.Progress);
            assetBundleProgressArray.Set(id, progress.Entry);
            manager.StartTask(WaitForScene(id, operation, progress.Entry));
        }
        return PushTrue(L);
    }

    /// <summary>
    /// A scene load has no slot of its own, so no generation can be compared; the entry's identity
    /// is what keeps it from overwriting the report of a later operation on the same bundle.
    /// </summary>
    static IEnumerator WaitForScene(int id, SceneOperation operation, GetProgressDelegate entry)
    {
        while (!operation.IsDone) yield return null;
        // A scene that failed to build is reported, not cleared as if it had loaded.
        if (operation.Error is { } error) Replace(assetBundleProgressArray, id, entry, ProgressArray.Failed(error));
        else assetBundleProgressArray.Clear(id, entry);
    }

    // ---- node templates ----

    [UnmanagedCallersOnly] static unsafe int LuaLoadBlueprint(IntPtr L) => Call(L, "load_blueprint", &LoadBlueprint);
    static int LoadBlueprint(IntPtr L)
    {
        // Reads the slot's value directly, so a bundle that is still loading returns nothing
        // quietly, where the asynchronous version refuses it with a message.
        var bundle = LiveSlot(assetBundlePool, DataArgs.Truncated(L, 1, "bundle id"), "bundle").Value;
        if (bundle is null || bundle.LoadAllAssets(typeof(NodeTemplate)) is not [NodeTemplate template, ..]) return 0;
        return PushId(L, blueprintPool.Add(new(template)));
    }

    [UnmanagedCallersOnly] static unsafe int LuaLoadBlueprintAsync(IntPtr L) => Call(L, "load_blueprint_async", &LoadBlueprintAsync);
    static int LoadBlueprintAsync(IntPtr L)
    {
        int bundleId = DataArgs.Truncated(L, 1, "bundle id");
        var bundle = Loaded(assetBundlePool, bundleId, "bundle");
        var manager = RequireManager();
        var slot = new PoolSlot<NodeTemplate>(null);
        int id = blueprintPool.Add(slot);
        var load = bundle.LoadAllAssetsAsync(typeof(NodeTemplate));
        var progress = new OperationProgress(() => load.Progress);
        // Progress is kept under the bundle id alone. The script polls
        // get_assetbundle_async_progress with that id, not with the template id returned here.
        assetBundleProgressArray.Set(bundleId, progress.Entry);
        manager.StartTask(TemplateFromBundle(bundleId, id, slot, load, progress.Entry));
        return PushId(L, id);
    }

    static IEnumerator TemplateFromBundle(int bundleId, int id, PoolSlot<NodeTemplate> slot, AssetRequest load, GetProgressDelegate entry)
    {
        while (!load.IsDone) yield return null;
        // Nothing needs releasing when the template id is gone, since the template came out of a
        // bundle that stays loaded; just the progress entry is removed.
        if (!Owns(blueprintPool, id, slot.Generation))
        {
            assetBundleProgressArray.Clear(bundleId, entry);
            yield break;
        }
        if (load.Asset is not NodeTemplate template)
        {
            Replace(assetBundleProgressArray, bundleId, entry, ProgressArray.Failed(Format("cannot load the blueprint {0:x08}", bundleId)));
            yield break;
        }
        slot.Value = template;
        assetBundleProgressArray.Clear(bundleId, entry);
    }

    [UnmanagedCallersOnly] static unsafe int LuaUnloadBlueprint(IntPtr L) => Call(L, "unload_blueprint", &UnloadBlueprint);
    static int UnloadBlueprint(IntPtr L)
    {
        int id = DataArgs.Truncated(L, 1, "template id");
        // Called for its check, so that an unused id is logged and refused instead of being
        // reported as unloaded.
        LiveSlot(blueprintPool, id, "template");
        blueprintPool.Remove(id);
        return PushTrue(L);
    }

    [UnmanagedCallersOnly] static unsafe int LuaInstantiateFromBlueprint(IntPtr L) => Call(L, "instantiate_from_blueprint", &InstantiateFromBlueprint);
    /// <summary>
    /// Takes a template id, an optional name, an optional count and an optional table to fill.
    /// Returns the first copy's batch id, followed by its attached string if it has one.
    /// </summary>
    static int InstantiateFromBlueprint(IntPtr L)
    {
        int id = DataArgs.Truncated(L, 1, "template id");
        // Tests for a real string, so a number in this place is ignored and not converted to a
        // name.
        string? name = lua_type(L, 2) == TSTRING ? Brisa.Lua.Native.LuaNative.ToString(L, 2) : null;
        int count = DataArgs.OptTruncated(L, 3, "count", 1);
        if (count < 1) return 0;
        if (count > MaxInstances) throw new DataCallException("count " + count + " is above " + MaxInstances);
        if (LiveSlot(blueprintPool, id, "template").Value is not { } template) return 0;
        bool table = lua_type(L, 4) == TTABLE;
        int first = 0;
        string attached = "";
        for (int i = 1; i <= count; i++)
        {
            var copy = template.Instantiate();
            if (name is not null) copy.Name = name;
            int batchId = BatchCallDispatcher.GetOrAddBatchedId(copy);
            if (i == 1)
            {
                // The results describe the first copy; the ids of further copies reach the script
                // through the table.
                first = batchId;
                attached = copy.GetComponent<DULuaBatchedSceneNode>()?.AttachedString ?? "";
            }
            if (!table) continue;
            lua_pushinteger(L, batchId);
            // Pops the id and stores it at index i, without metamethods. With a count of 3 the
            // table gets entries 1 to 3, and entry 1 equals the first result.
            lua_rawseti(L, 4, i);
        }
        lua_pushinteger(L, first);
        if (attached.Length == 0) return 1;
        PushString(L, attached);
        return 2;
    }

    // ---- skeletons ----

    [UnmanagedCallersOnly] static unsafe int LuaSetSkeleton(IntPtr L) => Call(L, "set_skeleton", &SetSkeleton);
    static int SetSkeleton(IntPtr L)
    {
        int batchId = DataArgs.Truncated(L, 1, "batched id");
        int bundleId = DataArgs.Truncated(L, 2, "bundle id");
        // The slot itself is kept, not just the bundle, because the branch for a bundle without
        // skeleton data has to empty it.
        var slot = LiveSlot(assetBundlePool, bundleId, "bundle");
        var bundle = slot.Value ?? throw new DataCallException("bundle id " + bundleId + " is still loading");
        if (bundle.LoadAllAssets(typeof(SkeletonData)) is not [SkeletonData data, ..])
        {
            // The bundle is unloaded as before, but its id stays reserved and empty, so unload_assetbundle
            // frees the id without unloading the bundle a second time.
            bundle.Unload(true);
            slot.Value = null;
            return 0;
        }
        // A batched id without a live node returns nothing quietly, whereas a node lacking the
        // graphic component is refused with a message.
        if (BatchCallDispatcher.TryGetBatchedSceneNode(batchId)?.GetSceneNode() is not { } node) return 0;
        if (node.GetComponent<IMultiPartSkeletonGraphic>() is not { } graphic)
            throw new DataCallException("the node of batched id " + batchId + " has no multi-part skeleton graphic");
        graphic.SkeletonData = data;
        // The new data is assigned first, then the old state is cleared and a rebuild forced.
        // Update with 0 elapsed time and LateUpdate are run by hand so that the graphic is brought
        // up to date within this call.
        graphic.Clear();
        graphic.Initialize(true);
        graphic.Update(0);
        graphic.LateUpdate();
        return 0;
    }

    // ---- host memory ----

    [UnmanagedCallersOnly] static unsafe int LuaHostGc(IntPtr L) => Call(L, "host_gc", &HostGc);
    static int HostGc(IntPtr L)
    {
        // Collects on the calling thread and blocks it, unlike unload_unused_assets_async, which
        // uses a pool thread.
        GC.Collect();
        return 0;
    }

    [UnmanagedCallersOnly] static unsafe int LuaHostTotalMemory(IntPtr L) => Call(L, "host_total_memory", &HostTotalMemory);
    static int HostTotalMemory(IntPtr L)
    {
        // A true argument makes GetTotalMemory wait for garbage collection before it measures, so
        // the call can take noticeably longer; without it the current estimate in bytes comes back
        // at once.
        lua_pushinteger(L, GC.GetTotalMemory(lua_toboolean(L, 1) != 0));
        return 1;
    }

    // ---- web downloads and URL textures: not in this build yet ----

    static int NotAvailable(string name)
    {
        Log.Warning("[" + name + "] is not available in this build; it returns nothing");
        return 0;
    }

    [UnmanagedCallersOnly] static int LuaLoadDataAsyncFromDownload(IntPtr L) => NotAvailable("load_data_async_from_download");
    [UnmanagedCallersOnly] static int LuaLoadUrlTexture(IntPtr L) => NotAvailable("load_url_texture");
    [UnmanagedCallersOnly] static int LuaGetUrlTextureProgress(IntPtr L) => NotAvailable("get_url_texture_progress");
    [UnmanagedCallersOnly] static int LuaHasUrlTextureLoaded(IntPtr L) => NotAvailable("has_url_texture_loaded");
    [UnmanagedCallersOnly] static int LuaSetUrlTexture(IntPtr L) => NotAvailable("set_url_texture");
    [UnmanagedCallersOnly] static int LuaRequestAsyncWithWeb(IntPtr L) => NotAvailable("requestAsyncWithWeb");
}
