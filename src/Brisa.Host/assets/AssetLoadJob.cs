using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>
/// A reference-counted load of one asset (or every asset) of a bundle. Shared by every caller that asks
/// for the same asset; collected by the manager once unreferenced and expired.
/// </summary>
[LuaBinding]
public class AssetLoadJob
{
    /// <summary>Text of a bundle that could not be opened.</summary>
    internal const string BundleFailedText = " load assetBundle failed. File not exist or the path is invalid.";

    protected string _name = "";
    protected Type? _assetType;
    protected bool _isLoadAll;
    protected bool _isAsync;
    protected LoadState _loadState = LoadState.Init;
    protected int _referenced;
    protected float _expiredTime;
    protected bool _releaseImmediate;
    protected EngineObject? _asset;
    protected EngineObject[]? _assets;
    protected byte[]? _bytes;
    protected string? _text;
    protected string _error = "";
    protected string _assetBundleName = "";
    protected string _assetName = "";
    internal AssetBundleLoadJob? _bundleJob;
    private AssetRequest? _request;

    /// <summary>Called once with the job when it is done, from the manager's per-frame pass.</summary>
    public event Action<AssetLoadJob>? loadComplete;

    /// <summary>The key the job is found by (asset path without extension; bundle name for bundle jobs).</summary>
    public string Name { get => _name; set => _name = value; }
    /// <summary>The type to load; null for load-all jobs.</summary>
    public Type? AssetType { get => _assetType; set => _assetType = value; }
    public bool IsLoadAll { get => _isLoadAll; set => _isLoadAll = value; }
    public bool IsAsync { get => _isAsync; set => _isAsync = value; }
    public LoadState loadState => _loadState;
    /// <summary>The reference count.</summary>
    public int Referenced => _referenced;
    /// <summary>The loaded asset (the bundle itself for a bundle job).</summary>
    public EngineObject? Asset { get => _asset; set => _asset = value; }
    /// <summary>Everything a load-all job loaded.</summary>
    public EngineObject[]? Assets { get => _assets; set => _assets = value; }
    public byte[]? Bytes { get => _bytes; set => _bytes = value; }
    public string? Text { get => _text; set => _text = value; }
    /// <summary>Why the job failed; empty while all is well.</summary>
    public string Error { get => _error; set => _error = value ?? ""; }
    /// <summary>Bundle name with extension (for a bundle job: its resolved file path).</summary>
    public string AssetBundleName { get => _assetBundleName; set => _assetBundleName = value ?? ""; }
    /// <summary>The asset's name inside the bundle.</summary>
    public string AssetName { get => _assetName; set => _assetName = value ?? ""; }

    /// <summary>Real seconds since start, the clock of expiry.</summary>
    protected static float Now => (float)Brisa.Engine.GameEngine.Current.Time.RealTimeSinceStartup;

    /// <summary>Starts the load: synchronous jobs are done when this returns.</summary>
    public virtual void Load()
    {
        _expiredTime = Now;
        if (_assetBundleName.Length == 0)
        {
            _error = _name + " load asset failed. Asset bundles are off, so nothing is loaded.";
            return;
        }
        _bundleJob = AssetManager.LoadAssetBundle(_assetBundleName, _isAsync);
        if (_bundleJob is null)
        {
            _error = _name + " load asset failed. Bundle name '" + _assetBundleName + "' is not usable.";
            return;
        }
        if (_isAsync)
        {
            _loadState = LoadState.LoadAssetBundle;
            return;
        }
        if (_bundleJob.assetBundle is { } bundle)
        {
            if (_isLoadAll) _assets = bundle.LoadAllAssets();
            else _asset = bundle.LoadAsset(_assetName, _assetType);
        }
        else
        {
            _error = _assetBundleName + BundleFailedText;
        }
        if (_asset is null && _assets is null)
            _error = _name + " load asset failed. " + _assetName + " (" + _assetType?.FullName + ") not exist in the assetbundle.";
    }

    /// <summary>True once the job finished, with or without an error; advances an asynchronous load.</summary>
    public virtual bool IsDone
    {
        get
        {
            if (_bundleJob is null || !_isAsync || _error.Length > 0) return true;
            if (_bundleJob.Error.Length > 0)
            {
                // The bundle failed while another job was polling it; say so here too.
                _error = _name + BundleFailedText;
                return true;
            }
            foreach (var dependency in _bundleJob.dependAssetBundleJobList)
            {
                if (dependency.Error.Length > 0)
                {
                    _error = dependency.Error;
                    return true;
                }
            }
            switch (_loadState)
            {
                case LoadState.Loaded: return true;
                case LoadState.LoadAssetBundle:
                    if (!_bundleJob.IsDone || !_bundleJob.dependAssetBundleJobList.TrueForAll(d => d.IsDone)) return false;
                    if (_bundleJob.assetBundle is not { } bundle)
                    {
                        _error = _name + BundleFailedText;
                        return true;
                    }
                    _request = _isLoadAll ? bundle.LoadAllAssetsAsync() : bundle.LoadAssetAsync(_assetName, _assetType);
                    _loadState = LoadState.LoadAsset;
                    return FinishAssetRequest();
                case LoadState.LoadAsset: return FinishAssetRequest();
                default: return false;
            }
        }
    }

    private bool FinishAssetRequest()
    {
        if (_request is null || !_request.IsDone) return false;
        if (_isLoadAll) _assets = _request.AllAssets;
        else _asset = _request.Asset;
        if (_asset is null && _assets is null)
            _error = "【" + _name + "】 load failed. " + _assetName + " not exist in assetbundle.";
        _loadState = LoadState.Loaded;
        return true;
    }

    /// <summary>Load progress from 0 to 1: bundle and direct dependencies weigh 0.3, the asset 0.7.</summary>
    public virtual float Progress
    {
        get
        {
            if (_bundleJob is null) return 1f;
            var deps = _bundleJob.dependAssetBundleJobList;
            var bundles = _bundleJob.Progress;
            foreach (var dependency in deps) bundles += dependency.Progress;
            var progress = bundles / (deps.Count + 1) * 0.3f;
            if (_request is not null) progress += _request.Progress * 0.7f;
            return progress;
        }
    }

    /// <summary>Frees what the job holds and gives back its bundle; the job is final afterwards.</summary>
    public virtual void Unload()
    {
        _request = null;
        _loadState = LoadState.Unload;
        _bundleJob?.Release(_releaseImmediate);
        _bundleJob = null;
        _asset = null;
        _assets = null;
    }

    /// <summary>True when the last release asked for immediate collection, or the expiry time has passed.</summary>
    public virtual bool IsExpired() => _releaseImmediate || Now > _expiredTime;

    /// <summary>Marks the bundles this job reaches as in use for the current sweep.</summary>
    public virtual void UpdateAssetBundleMark(int markValue) => _bundleJob?.UpdateAssetBundleMark(markValue);

    /// <summary>True while the job is still loading; once done, runs the registered callbacks once each.</summary>
    public bool Update()
    {
        if (!IsDone) return true;
        var callbacks = loadComplete;
        if (callbacks is null) return false;
        if (_referenced <= 0)
        {
            _error = _name + " load complete.but referenced < 1.Asset has Seted NULL.";
            _asset = null;
            _assets = null;
        }
        // Cleared first, so a callback that adds another gets it run in the next pass.
        loadComplete = null;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<AssetLoadJob>)callback)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
        return false;
    }

    /// <summary>Adds a reference and renews the expiry.</summary>
    public void Retain()
    {
        _referenced++;
        _expiredTime = Now + AssetBundleConfig.AssetExpiredTime;
    }

    /// <summary>Gives back a reference; <paramref name="releaseImmediate"/> lets the next pass collect the job without waiting.</summary>
    public void Release(bool releaseImmediate)
    {
        _releaseImmediate = releaseImmediate;
        _expiredTime = Now + AssetBundleConfig.AssetExpiredTime;
        _referenced--;
        if (_referenced < 0)
        {
            Log.Error("资源回收异常，请检查回收逻辑 -> " + _name);
            _referenced = 0;
        }
    }

    /// <summary>True when nobody holds the job.</summary>
    public bool IsUnused() => _referenced <= 0;

    /// <summary>Names of every asset in the job's loaded bundle; empty when there is none.</summary>
    public string[] GetAssetNames() =>
        AssetBundleConfig.useAssetBundle && _bundleJob?.assetBundle is { } bundle ? bundle.GetAllAssetNames() : [];
}
