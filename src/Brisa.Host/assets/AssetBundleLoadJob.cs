using Brisa.Engine.Assets;
using Brisa.Lua.Binding;

namespace Brisa.Host.Assets;

/// <summary>
/// A reference-counted load of one bundle file. Holds references on its direct dependency bundle jobs;
/// asynchronous jobs wait in the manager's queue until a load slot is free.
/// </summary>
[LuaBinding]
public class AssetBundleLoadJob : AssetLoadJob
{
    private BundleRequest? _request;
    private ulong _offset;
    private int _checkedMark = -1;
    private bool _checkedDeps;
    private bool _atlasCounted;

    /// <summary>The direct dependency bundle jobs, each holding one reference from this job.</summary>
    public List<AssetBundleLoadJob> dependAssetBundleJobList { get; set; } = [];

    /// <summary>This bundle's manifest entry, or null.</summary>
    public AssetBundleExtInfo? abExtInfo { get; set; }

    /// <summary>The loaded bundle, or null.</summary>
    public AssetBundle? assetBundle => _asset as AssetBundle;

    /// <summary>Whether the manifest marks the bundle as a sprite atlas.</summary>
    public bool IsAtlas => abExtInfo is { isAtlas: true };

    /// <summary>Byte offset the bundle file is opened at.</summary>
    internal ulong Offset { get => _offset; set => _offset = value; }

    /// <summary>Whether this job's atlas memory is counted in the manager's total.</summary>
    internal bool AtlasCounted { get => _atlasCounted; set => _atlasCounted = value; }

    /// <summary>Opens the file: at once when synchronous, else by starting the engine's request.</summary>
    public override void Load()
    {
        if (IsAtlas) AssetManager.OnLoadedAtlas(this);
        if (_isAsync)
        {
            _request = AssetBundle.LoadFromFileAsync(_assetBundleName, 0, _offset);
            _loadState = LoadState.LoadAssetBundle;
            return;
        }
        _asset = AssetBundle.LoadFromFile(_assetBundleName, 0, _offset);
        if (_asset is null) Fail();
        else _loadState = LoadState.Loaded;
    }

    private void Fail()
    {
        _error = _assetBundleName + BundleFailedText;
        // A bundle that never opened occupies no atlas memory.
        AssetManager.OnUnloadAtlas(this);
    }

    /// <summary>True once the bundle is open or failed; a queued job is not done.</summary>
    public override bool IsDone
    {
        get
        {
            if (!_isAsync) return true;
            switch (_loadState)
            {
                case LoadState.Init: return false;
                case LoadState.LoadAssetBundle:
                    if (_request is null) return true;
                    if (!_request.IsDone) return false;
                    _asset = _request.AssetBundle;
                    if (_asset is null) Fail();
                    _loadState = LoadState.Loaded;
                    return true;
                case LoadState.Loaded: return true;
                default: return _request is null || _request.IsDone;
            }
        }
    }

    /// <summary>1 for a synchronous job, else the request's progress (0 without one).</summary>
    public override float Progress => !_isAsync ? 1f : _request?.Progress ?? 0f;

    /// <summary>Closes the bundle together with every object loaded from it.</summary>
    public override void Unload()
    {
        var request = _request;
        _request = null;
        _loadState = LoadState.Unload;
        AssetManager.OnUnloadAtlas(this);
        if (assetBundle is { } bundle)
        {
            bundle.Unload(true);
            _asset = null;
        }
        else if (request is not null)
        {
            // Opened (or opening) but never taken: close it once it is open.
            AssetManager.CloseWhenOpened(request);
        }
    }

    /// <summary>Marks this bundle and, once per sweep, its dependencies as reached by <paramref name="markValue"/>.</summary>
    public override void UpdateAssetBundleMark(int markValue)
    {
        if (!_checkedDeps)
        {
            _checkedDeps = true;
            foreach (var dependency in dependAssetBundleJobList) dependency.UpdateAssetBundleMark(markValue);
        }
        if (_checkedMark < markValue) _checkedMark = markValue;
    }

    /// <summary>True when the sweep of <paramref name="markValue"/> has not reached this bundle.</summary>
    public bool IsUncheckedAsset(int markValue) => _checkedMark < markValue;

    /// <summary>Readies the job for a new sweep.</summary>
    public void OnPreCheck() => _checkedDeps = false;
}
