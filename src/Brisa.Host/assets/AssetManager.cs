using System.Globalization;
using Brisa.Engine;
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>
/// The host's reference-counted asset loader. Every load becomes a shared job; a per-frame pass delivers
/// completions, collects unreferenced expired jobs, sweeps bundles no job reaches, starts queued bundle
/// loads (at most <see cref="MAX_LOAD_PER_FRAME"/> at once), collects unreferenced bundles and releases
/// jobs of destroyed nodes. State is class-wide; the component on the "AssetManager" node drives it.
/// </summary>
[LuaBinding]
public sealed class AssetManager : Behaviour
{
    /// <summary>Most asynchronous bundle loads in flight at once.</summary>
    public const int MAX_LOAD_PER_FRAME = 3;

    private static List<AssetLoadJob> _assetLoadJobList => HostState.Current.AssetJobs;
    private static List<AssetLoadJob> _unusedAssetList => HostState.Current.UnusedAssetJobs;
    private static Dictionary<string, AssetBundleExtInfo> _assetBundleDeps { get => HostState.Current.BundleDependencies; set => HostState.Current.BundleDependencies = value; }
    private static List<AssetBundleLoadJob> _assetBundleLoadJobList => HostState.Current.BundleJobs;
    private static List<AssetBundleLoadJob> _unusedAssetBundleList => HostState.Current.UnusedBundleJobs;
    private static List<AssetBundleLoadJob> _assetBundleLoadJobQueue => HostState.Current.QueuedBundleJobs;
    private static List<AssetBundleLoadJob> _loadingAssetBundleList => HostState.Current.LoadingBundleJobs;
    private static int _checkedMark { get => HostState.Current.CheckedMark; set => HostState.Current.CheckedMark = value; }
    private static Dictionary<SceneNode, AssetLoadJob> _goAssetDic => HostState.Current.NodeAssetJobs;
    private static Dictionary<string, string> _spriteABMap { get => HostState.Current.SpriteBundles; set => HostState.Current.SpriteBundles = value; }
    private static int _loadedAtlasMemory { get => HostState.Current.LoadedAtlasMemory; set => HostState.Current.LoadedAtlasMemory = value; }
    // Bundle requests whose job was unloaded while they ran: closed as soon as they open.
    private static List<BundleRequest> _abandonedRequests => HostState.Current.AbandonedRequests;
    // Scratch of the sweep: how many references each bundle job gets from other jobs.
    private static Dictionary<AssetBundleLoadJob, int> _internalReferences => HostState.Current.InternalReferences;

    private float _assetBindTime;
    private readonly List<SceneNode> _toRemoveList = [];

    // ---- start-up ----

    /// <summary>Creates the manager node if needed, reads the manifest and calls <paramref name="onComplete"/> with "" on success, else an error text.</summary>
    public static void Initialize(Action<string> onComplete)
    {
        var engine = GameEngine.Current;
        if (engine.FindComponent<AssetManager>(includeInactive: true) is null)
        {
            var node = new SceneNode(engine, "AssetManager");
            node.AddComponent<AssetManager>();
            engine.DontDestroyOnLoad(node);
        }
        if (!AssetBundleConfig.useAssetBundle)
        {
            onComplete(null!);
            return;
        }
        var manifest = AssetBundleConfig.Manifest;
        var job = LoadAsync(manifest, manifest, typeof(TextAsset));
        if (job is null)
        {
            onComplete("manifest load faild.");
            return;
        }
        job.loadComplete += done =>
        {
            try
            {
                onComplete(ReadManifest(done.Asset) ? "" : "manifest load faild.");
            }
            finally
            {
                done.Release(true);
            }
        };
    }

    /// <summary>Replaces both manifest dictionaries; false (and an error log, dictionaries kept) when the manifest is unusable.</summary>
    private static bool ReadManifest(EngineObject? asset)
    {
        if (asset is not TextAsset text)
        {
            Log.Error($"Manifest '{AssetBundleConfig.Manifest}' is missing or not a text asset.");
            return false;
        }
        AssetBundleExtList list;
        try
        {
            list = AssetBundleExtList.Parse(text.Bytes);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"Manifest '{AssetBundleConfig.Manifest}' cannot be read: {e.Message}");
            return false;
        }
        var deps = new Dictionary<string, AssetBundleExtInfo>(StringComparer.Ordinal);
        foreach (var info in list.assetBundleList)
        {
            if (!deps.TryAdd(info.assetBundleName, info))
            {
                Log.Error($"Manifest '{AssetBundleConfig.Manifest}' lists bundle '{info.assetBundleName}' twice.");
                return false;
            }
        }
        var sprites = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = list.spriteABMap.Count - 1; i >= 0; i--)
        {
            var pair = list.spriteABMap[i];
            if (!sprites.TryAdd(pair.assetPath, pair.assetBundleName))
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[spriteABMap] exist, asset:{0}, ab1:{1}, ab2:{2}", pair.assetPath, sprites[pair.assetPath], pair.assetBundleName));
        }
        _assetBundleDeps = deps;
        _spriteABMap = sprites;
        return true;
    }

    protected override void Awake()
    {
        SpriteAtlasRequests.AtlasRequested -= OnAtlasRequested;
        SpriteAtlasRequests.AtlasRequested += OnAtlasRequested;
    }

    protected override void OnDestroy()
    {
        SpriteAtlasRequests.AtlasRequested -= OnAtlasRequested;
        UnloadEverything();
    }

    // ---- asset loads ----

    /// <summary>Synchronous load of the asset named like the path's file.</summary>
    public static AssetLoadJob? Load(string path, Type type) => LoadInternal(path, null, type, false, false);

    /// <summary>Synchronous load of one named asset.</summary>
    public static AssetLoadJob? Load(string path, string assetName, Type type) => LoadInternal(path, assetName, type, false, false);

    /// <summary>Asynchronous load of the asset named like the path's file.</summary>
    public static AssetLoadJob? LoadAsync(string path, Type type) => LoadInternal(path, null, type, true, false);

    /// <summary>Asynchronous load of one named asset.</summary>
    public static AssetLoadJob? LoadAsync(string path, string assetName, Type type) => LoadInternal(path, assetName, type, true, false);

    /// <summary>Synchronous load of every asset of the bundle into <see cref="AssetLoadJob.Assets"/>.</summary>
    public static AssetLoadJob? LoadAll(string path) => LoadInternal(path, null, null, false, true);

    /// <summary>Asynchronous load of every asset of the bundle.</summary>
    public static AssetLoadJob? LoadAllASync(string path) => LoadInternal(path, null, null, true, true);

    private static AssetLoadJob? LoadInternal(string path, string? assetName, Type? type, bool isAsync, bool isLoadAll)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("assetName can not be null.");
            return null;
        }
        if (string.IsNullOrEmpty(assetName) && !isLoadAll)
            assetName = Path.GetFileNameWithoutExtension(path);
        assetName ??= "";
        foreach (var existing in _assetLoadJobList)
        {
            // A failed job is not handed out again, so a later request retries instead of repeating the error.
            if (existing.GetType() == typeof(AssetLoadJob) && existing.Name == path && existing.AssetName == assetName
                && existing.IsLoadAll == isLoadAll && existing.AssetType == type && existing.Error.Length == 0)
            {
                existing.Retain();
                return existing;
            }
        }
        var job = new AssetLoadJob { Name = path, AssetType = type, AssetName = assetName, IsAsync = isAsync, IsLoadAll = isLoadAll };
        if (AssetBundleConfig.useAssetBundle) job.AssetBundleName = path + AssetBundleConfig.assetBundleExt;
        _assetLoadJobList.Add(job);
        job.Load();
        job.Retain();
        return job;
    }

    // ---- bundle loads ----

    /// <summary>Loads a bundle (name with extension) and its dependencies; the caller owns one reference.</summary>
    public static AssetBundleLoadJob? LoadAssetBundle(string assetBundleName, bool isAsync)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Log.Error("assetBundleName can not be null.");
            return null;
        }
        if (!BundleLookup.IsContainedName(assetBundleName))
        {
            Log.Error($"assetBundleName '{assetBundleName}' leaves the bundle folders; not loaded.");
            return null;
        }
        var path = AssetBundleConfig.GetPath(assetBundleName);
        foreach (var existing in _assetBundleLoadJobList)
        {
            if (existing.AssetBundleName == path)
            {
                existing.Retain();
                return existing;
            }
        }
        var job = new AssetBundleLoadJob
        {
            Name = assetBundleName,
            AssetBundleName = path,
            Offset = AssetBundleEncrypt.getOffset(),
            abExtInfo = _assetBundleDeps.GetValueOrDefault(assetBundleName),
            IsAsync = isAsync,
        };
        _assetBundleLoadJobList.Add(job);
        if (isAsync) _assetBundleLoadJobQueue.Add(job);
        else job.Load();
        if (job.abExtInfo is { } info)
        {
            foreach (var dependency in info.assetBundleDependencies)
            {
                if (LoadAssetBundle(dependency, isAsync) is { } dependencyJob)
                    job.dependAssetBundleJobList.Add(dependencyJob);
            }
        }
        job.Retain();
        return job;
    }

    // ---- releasing ----

    /// <summary>Releases one reference of the first job named <paramref name="path"/>.</summary>
    public static void Unload(string path) => Unload(path, false);

    /// <summary>Releases one reference of the first job named <paramref name="path"/>.</summary>
    public static void Unload(string path, bool releaseImmediate)
    {
        var job = _assetLoadJobList.Find(j => j.Name == path);
        if (job is not null) Unload(job, releaseImmediate);
    }

    /// <summary>Releases one reference of <paramref name="job"/>; nothing is freed before the next pass.</summary>
    public static void Unload(AssetLoadJob job, bool releaseImmediate) => job?.Release(releaseImmediate);

    /// <summary>Releases one reference of the first bundle job named <paramref name="assetBundleName"/>.</summary>
    public static void UnloadAssetBundle(string assetBundleName) =>
        _assetBundleLoadJobList.Find(j => j.Name == assetBundleName)?.Release(false);

    /// <summary>Releases one reference of <paramref name="job"/>.</summary>
    public static void UnloadAssetBundle(AssetBundleLoadJob job) => job?.Release(false);

    // ---- lookups ----

    /// <summary>Whether the writable data folder's root holds name + ".ab".</summary>
    public static bool IsABExistInPA(string name) =>
        !string.IsNullOrEmpty(name) && BundleLookup.IsContainedName(name)
        && File.Exists(GameEngine.Current.Paths.PersistentDataPath + Path.DirectorySeparatorChar + name + AssetBundleConfig.assetBundleExt);

    /// <summary>The manifest entry of a bundle (name with extension), or null.</summary>
    public static AssetBundleExtInfo? GetAssetBundleExtInfo(string assetBundleName) =>
        assetBundleName is null ? null : _assetBundleDeps.GetValueOrDefault(assetBundleName);

    /// <summary>The atlases an asset needs, from the manifest entry of name + ".ab"; null when unlisted.</summary>
    public static string[]? GetAssetDepsAtlas(string assetBundleName, string assetName) =>
        GetAssetBundleExtInfo(assetBundleName + AssetBundleConfig.assetBundleExt)?.assetExtInfoList.Find(a => a.assetName == assetName)?.assetDepsAtlas;

    /// <summary>Always empty; kept for scripts that call it.</summary>
    public static string GetAssetNameByAbName(string assetBundleName, string assetName) => "";

    /// <summary>The live list of asset jobs.</summary>
    public static List<AssetLoadJob> GetAllAssetLoadJob() => _assetLoadJobList;

    /// <summary>The live list of bundle jobs.</summary>
    public static List<AssetBundleLoadJob> GetAllAssetBundleLoadJob() => _assetBundleLoadJobList;

    /// <summary>The bundle that holds a sprite path (case-insensitive), or null.</summary>
    public static string? GetABNameBySpritePath(string spritePath) =>
        string.IsNullOrEmpty(spritePath) ? null : _spriteABMap.GetValueOrDefault(spritePath.ToLowerInvariant());

    // ---- atlas memory ----

    /// <summary>Counts the job's atlas memory as loaded (once per job).</summary>
    public static void OnLoadedAtlas(AssetBundleLoadJob job)
    {
        if (job is not { IsAtlas: true, AtlasCounted: false }) return;
        job.AtlasCounted = true;
        _loadedAtlasMemory += job.abExtInfo!.atlasMemory;
    }

    /// <summary>Takes the job's atlas memory off the total, if it was counted.</summary>
    public static void OnUnloadAtlas(AssetBundleLoadJob job)
    {
        if (job is not { AtlasCounted: true }) return;
        job.AtlasCounted = false;
        _loadedAtlasMemory -= job.abExtInfo?.atlasMemory ?? 0;
    }

    /// <summary>True at or above the atlas memory limit.</summary>
    public static bool IsAtlasMemoryOverstep() => _loadedAtlasMemory >= AssetBundleConfig.AtlasMemoryThreshold;

    /// <summary>Runs the asset collection once when over the atlas memory limit.</summary>
    public static void CheckAtlasMemory()
    {
        if (IsAtlasMemoryOverstep()) CheckAssetJob(ignoreExpiry: false);
    }

    /// <summary>Collects every finished unreferenced asset job now, expired or not.</summary>
    public static void UnloadNoneRefAssets() => CheckAssetJob(ignoreExpiry: true);

    /// <summary>Bytes of atlas bundles counted as loaded.</summary>
    public static int GetAtlasMemory() => _loadedAtlasMemory;

    // ---- scene nodes ----

    /// <summary>
    /// Hands the caller's reference of <paramref name="job"/> to <paramref name="node"/>: released once the node is
    /// destroyed. A missing or destroyed node, or a missing job, is logged and binds nothing.
    /// </summary>
    public static void BindAssetToGO(SceneNode node, AssetLoadJob job)
    {
        if (EngineObject.IsGone(node))
        {
            Log.Error("[AssetManager]需要绑定的sceneNode不能为null.");
            return;
        }
        if (job is null)
        {
            Log.Error($"[AssetManager] no job to bind to node '{node.Name}'; nothing bound.");
            return;
        }
        if (_goAssetDic.TryGetValue(node, out var bound)) bound.Release(false);
        _goAssetDic[node] = job;
    }

    // ---- late-bound atlases ----

    private void OnAtlasRequested(string atlasName, Action<EngineObject?> deliver)
    {
        var job = LoadAsync(atlasName.Replace('#', '/'), atlasName, SpriteAtlasRequests.AtlasType);
        if (job is null) return;
        void Handle(AssetLoadJob done)
        {
            // Released in both cases: a failed request holds nothing worth keeping.
            if (done.Error.Length > 0) Log.Error(done.Error);
            else deliver(SpriteAtlasRequests.AtlasType.IsInstanceOfType(done.Asset) ? done.Asset : null);
            done.Release(false);
        }
        if (job.loadState == LoadState.Loaded) Handle(job);
        else job.loadComplete += Handle;
    }

    // ---- the per-frame pass ----

    protected override void Update()
    {
        if (CheckAssetJob(ignoreExpiry: false)) UnloadUncheckedAssetBundle();
        PumpBundleQueue();
        UnloadUnusedAssetBundle();
        CloseAbandonedBundles();
        CheckBindings();
    }

    /// <summary>Runs every asset job's callbacks and unloads those finished, unreferenced and expired (or all such over the atlas limit); true when any went.</summary>
    private static bool CheckAssetJob(bool ignoreExpiry)
    {
        MoveFinished(_assetLoadJobList, _unusedAssetList, ignoreExpiry ? IsUnreferenced : IsUnreferencedAndDue);
        var unloaded = _unusedAssetList.Count;
        foreach (var job in _unusedAssetList) job.Unload();
        _unusedAssetList.Clear();
        return unloaded > 0;
    }

    /// <summary>
    /// Unloads bundle jobs that no asset job reaches and that nobody else holds. A job held from outside
    /// (a script's <see cref="LoadAssetBundle"/>) counts as reached, with everything it depends on.
    /// </summary>
    public static void UnloadUncheckedAssetBundle()
    {
        foreach (var bundle in _assetBundleLoadJobList) bundle.OnPreCheck();
        var mark = ++_checkedMark;
        foreach (var job in _assetLoadJobList) job.UpdateAssetBundleMark(mark);
        var internalReferences = _internalReferences;
        foreach (var job in _assetLoadJobList)
            if (job._bundleJob is { } reached) internalReferences[reached] = internalReferences.GetValueOrDefault(reached) + 1;
        foreach (var bundle in _assetBundleLoadJobList)
            foreach (var dependency in bundle.dependAssetBundleJobList)
                internalReferences[dependency] = internalReferences.GetValueOrDefault(dependency) + 1;
        foreach (var bundle in _assetBundleLoadJobList)
            if (bundle.Referenced > internalReferences.GetValueOrDefault(bundle)) bundle.UpdateAssetBundleMark(mark);
        internalReferences.Clear();
        for (var i = _assetBundleLoadJobList.Count - 1; i >= 0; i--)
        {
            if (i >= _assetBundleLoadJobList.Count) continue;
            var bundle = _assetBundleLoadJobList[i];
            if (!bundle.IsUncheckedAsset(mark)) continue;
            _assetBundleLoadJobList.RemoveAt(i);
            _assetBundleLoadJobQueue.Remove(bundle);
            _loadingAssetBundleList.Remove(bundle);
            ReleaseDependencies(bundle);
            bundle.Unload();
        }
    }

    /// <summary>Starts queued bundle loads while slots are free; jobs no longer waiting leave the queue.</summary>
    private static void PumpBundleQueue()
    {
        while (_assetBundleLoadJobQueue.Count > 0 && _loadingAssetBundleList.Count < MAX_LOAD_PER_FRAME)
        {
            var job = _assetBundleLoadJobQueue[0];
            _assetBundleLoadJobQueue.RemoveAt(0);
            if (job.loadState != LoadState.Init) continue;
            job.Load();
            _loadingAssetBundleList.Add(job);
        }
        _loadingAssetBundleList.RemoveAll(j => j.loadState is LoadState.Loaded or LoadState.Unload);
    }

    /// <summary>Unloads finished bundle jobs nobody holds, giving back their references on dependencies.</summary>
    public static void UnloadUnusedAssetBundle()
    {
        MoveFinished(_assetBundleLoadJobList, _unusedAssetBundleList, LeavesAsUnused);
        foreach (var bundle in _unusedAssetBundleList) bundle.Unload();
        _unusedAssetBundleList.Clear();
    }

    private static readonly Func<AssetLoadJob, bool> IsUnreferenced = job => job.Referenced <= 0;
    private static readonly Func<AssetLoadJob, bool> IsUnreferencedAndDue =
        job => job.Referenced <= 0 && (IsAtlasMemoryOverstep() || job.IsExpired());

    // Dependencies are given back while the scan runs, so one that drops to 0 and stands later goes in the same pass.
    private static readonly Func<AssetBundleLoadJob, bool> LeavesAsUnused = bundle =>
    {
        if (bundle.Referenced > 0) return false;
        ReleaseDependencies(bundle);
        return true;
    };

    /// <summary>
    /// Runs <see cref="AssetLoadJob.Update"/> on each job in list order and moves the finished ones that
    /// <paramref name="leaves"/> picks to <paramref name="unused"/>. Callbacks may load or collect jobs meanwhile.
    /// </summary>
    private static void MoveFinished<T>(List<T> list, List<T> unused, Func<T, bool> leaves) where T : AssetLoadJob
    {
        for (var i = 0; i < list.Count; i++)
        {
            var job = list[i];
            var finished = !job.Update();
            if (i >= list.Count || list[i] != job)
            {
                // A callback collected jobs (UnloadNoneRefAssets from a script); find this one again.
                var moved = list.IndexOf(job);
                if (moved < 0) { i--; continue; }
                i = moved;
            }
            if (!finished || !leaves(job)) continue;
            unused.Add(job);
            list.RemoveAt(i--);
        }
    }

    private static void ReleaseDependencies(AssetBundleLoadJob bundle)
    {
        foreach (var dependency in bundle.dependAssetBundleJobList) dependency.Release(false);
        bundle.dependAssetBundleJobList.Clear();
    }

    /// <summary>Closes a bundle request's bundle once it opens (its job is already gone).</summary>
    internal static void CloseWhenOpened(BundleRequest request)
    {
        if (request.IsDone) request.AssetBundle?.Unload(true);
        else _abandonedRequests.Add(request);
    }

    private static void CloseAbandonedBundles()
    {
        for (var i = _abandonedRequests.Count - 1; i >= 0; i--)
        {
            if (!_abandonedRequests[i].IsDone) continue;
            _abandonedRequests[i].AssetBundle?.Unload(true);
            _abandonedRequests.RemoveAt(i);
        }
    }

    private void CheckBindings()
    {
        _assetBindTime -= Engine.Time.DeltaTime;
        if (_assetBindTime > 0) return;
        _assetBindTime = AssetBundleConfig.AssetBindedCheckTime;
        foreach (var (node, job) in _goAssetDic)
        {
            if (!EngineObject.IsGone(node)) continue;
            // The binding goes even when its release fails, so one bad entry is reported once and spares the rest.
            _toRemoveList.Add(node);
            try { job.Release(false); }
            catch (Exception e) { Log.Exception(e, job); }
        }
        foreach (var node in _toRemoveList) _goAssetDic.Remove(node);
        _toRemoveList.Clear();
    }

    /// <summary>Unloads every job and forgets the manifest; the manager's node going away ends its work.</summary>
    private static void UnloadEverything()
    {
        foreach (var job in _assetLoadJobList) job.Unload();
        foreach (var bundle in _assetBundleLoadJobList) bundle.Unload();
        foreach (var request in _abandonedRequests)
        {
            request.Wait(TimeSpan.FromSeconds(30));
            request.AssetBundle?.Unload(true);
        }
        _assetLoadJobList.Clear();
        _assetBundleLoadJobList.Clear();
        _assetBundleLoadJobQueue.Clear();
        _loadingAssetBundleList.Clear();
        _abandonedRequests.Clear();
        _goAssetDic.Clear();
        _assetBundleDeps = new(StringComparer.Ordinal);
        _spriteABMap = new(StringComparer.Ordinal);
        _loadedAtlasMemory = 0;
    }
}
