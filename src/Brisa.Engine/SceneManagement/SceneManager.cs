using System.Runtime.CompilerServices;
using Brisa.Engine.Assets;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.SceneManagement;

/// <summary>
/// Loads and unloads scenes of one engine by name. A scene is loadable once its <see cref="SceneAsset"/> is
/// registered or sits in an open bundle (named by its path's short name: "levels/town/Lobby.map" is "Lobby");
/// the scene "Empty" always exists. A single load unloads every other scene but the persistent one, makes the
/// new scene active and restarts the scene clock. Asynchronous operations finish on a later frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The scene that exists without any bundle.</summary>
    public const string EmptySceneName = "Empty";

    private static readonly ConditionalWeakTable<GameEngine, SceneManager> Managers = [];
    private static readonly AuthoredDocument EmptyDocument = AuthoredDocument.Parse("""{"kind":"scene","roots":[]}""", EmptySceneName);

    private readonly GameEngine _engine;
    private readonly Dictionary<string, SceneAsset> _registered = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Action> _pending = [];

    private SceneManager(GameEngine engine)
    {
        _engine = engine;
        engine.Hooks.Register(FrameHook.Input, _ => AdvanceOperations());
    }

    /// <summary>The scene manager of <paramref name="engine"/>, created on first use.</summary>
    public static SceneManager For(GameEngine engine) => Managers.GetValue(engine, e => new SceneManager(e));

    /// <summary>Raised after a scene was loaded and its nodes woke, with the mode it was loaded in.</summary>
    public event Action<SceneContainer, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded (its nodes are destroyed at the end of the frame).</summary>
    public event Action<SceneContainer>? SceneUnloaded;

    public SceneContainer ActiveScene => _engine.ActiveScene;

    /// <summary>Makes a scene loadable without a bundle (tests, generated scenes); replaces one of the same name.</summary>
    public void Register(SceneAsset scene) => _registered[scene.Name] = scene;

    /// <summary>True when a scene of that name can be loaded now.</summary>
    public bool CanLoad(string name) => IsEmpty(name) || _registered.ContainsKey(name) || FindInBundles(name) is not null;

    /// <summary>True when a scene of that name is loaded.</summary>
    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>The loaded scene of that name, or null.</summary>
    public SceneContainer? GetSceneByName(string name) =>
        _engine.LoadedScenes.FirstOrDefault(s => s.IsLoaded && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Loads a scene now; answers null (and logs why) for an unknown scene. A scene that cannot be built throws.</summary>
    public SceneContainer? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var document = FindDocument(name, out var bundle, out var path);
        if (document is null && bundle is not null)
            document = (bundle.LoadAsset(path!, typeof(SceneAsset)) as SceneAsset)?.Document;
        if (document is null)
        {
            LogUnknown(name);
            return null;
        }
        return Build(document, SceneName(name), mode);
    }

    /// <summary>
    /// Starts loading a scene: the scene asset is read off the main thread and the scene is built at the start
    /// of a later frame. Answers null (and logs why) for an unknown scene.
    /// </summary>
    public SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var document = FindDocument(name, out var bundle, out var path);
        if (document is null && bundle is null)
        {
            LogUnknown(name);
            return null;
        }
        var operation = new SceneOperation(name);
        var request = document is null ? bundle!.LoadAssetAsync(path!, typeof(SceneAsset)) : null;
        void Advance()
        {
            if (request is not null)
            {
                if (!request.IsDone)
                {
                    operation.Progress = request.Progress * 0.9f;
                    _pending.Add(Advance);
                    return;
                }
                document = (request.Asset as SceneAsset)?.Document;
                if (document is null)
                {
                    operation.Finish(request.Error ?? $"Scene '{name}' could not be read from bundle '{bundle!.Name}'");
                    return;
                }
            }
            try
            {
                operation.Scene = Build(document!, SceneName(name), mode);
                operation.Finish();
            }
            catch (AuthoringException e)
            {
                Log.Error(e.Message);
                operation.Finish(e.Message);
            }
        }
        _pending.Add(Advance);
        return operation;
    }

    /// <summary>
    /// Starts unloading a loaded scene: its nodes are destroyed at the end of this frame and the operation
    /// finishes on the next. Answers null for a scene that is not loaded, the persistent scene, or the last loaded scene.
    /// </summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null || scene == _engine.PersistentScene) return null;
        var others = _engine.LoadedScenes.Count(s => s.IsLoaded && s != scene && s != _engine.PersistentScene);
        if (others == 0)
        {
            Log.Warning($"Unloading the last loaded scene '{name}' is not supported.");
            return null;
        }
        Unload(scene);
        if (_engine.ActiveScene == scene)
            _engine.ActiveScene = _engine.LoadedScenes.First(s => s.IsLoaded && s != _engine.PersistentScene);
        var operation = new SceneOperation(name) { Scene = scene, Progress = 0.5f };
        _pending.Add(() => operation.Finish());
        return operation;
    }

    /// <summary>Makes a loaded scene active (new root nodes join it); false when no such scene is loaded.</summary>
    public bool SetActiveScene(string name)
    {
        var scene = GetSceneByName(name);
        return scene is not null && SetActiveScene(scene);
    }

    /// <summary>Makes a loaded scene active; false for an unloaded scene or the persistent one.</summary>
    public bool SetActiveScene(SceneContainer scene)
    {
        if (!scene.IsLoaded || scene == _engine.PersistentScene || !_engine.LoadedScenes.Contains(scene)) return false;
        _engine.ActiveScene = scene;
        return true;
    }

    /// <summary>Makes the scene of <paramref name="node"/> active; false while that is not possible (no scene, persistent, unloaded).</summary>
    public bool SetActiveSceneOf(SceneNode node) => node.Scene is { } scene && SetActiveScene(scene);

    /// <summary>Loads the first scene named by the project settings, in single mode.</summary>
    public SceneContainer? LoadFirstScene(Settings.ProjectSettings settings) => LoadScene(settings.FirstScene);

    private SceneContainer Build(AuthoredDocument document, string name, LoadSceneMode mode)
    {
        var scene = new SceneContainer(name);
        TreeBuilder.Build(_engine, document, root => root.MoveToScene(scene), () =>
        {
            if (mode == LoadSceneMode.Single)
                foreach (var old in _engine.LoadedScenes.ToArray())
                    if (old != _engine.PersistentScene) Unload(old);
            var list = _engine.LoadedSceneList;
            int persistent = list.IndexOf(_engine.PersistentScene);
            list.Insert(mode == LoadSceneMode.Single ? 0 : persistent >= 0 ? persistent : list.Count, scene);
            if (mode == LoadSceneMode.Single)
            {
                _engine.ActiveScene = scene;
                _engine.Time.ResetSceneClock();
            }
        });
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Exception(e); }
        return scene;
    }

    private void Unload(SceneContainer scene)
    {
        foreach (var root in scene.Roots.ToArray()) EngineObject.Destroy(root);
        scene.IsLoaded = false;
        _engine.LoadedSceneList.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void AdvanceOperations()
    {
        if (_pending.Count == 0) return;
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var step in due) step();
    }

    /// <summary>The document of a registered or built-in scene, or the bundle and path holding it.</summary>
    private AuthoredDocument? FindDocument(string name, out AssetBundle? bundle, out string? path)
    {
        bundle = null;
        path = null;
        if (string.IsNullOrEmpty(name)) return null;
        if (_registered.TryGetValue(name, out var registered)) return registered.Document;
        if (FindInBundles(name) is var (b, p))
        {
            bundle = b;
            path = p;
            return null;
        }
        return IsEmpty(name) ? EmptyDocument : null;
    }

    private static (AssetBundle Bundle, string Path)? FindInBundles(string name)
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            foreach (var path in bundle.GetAllScenePaths())
                if (string.Equals(BundleFormat.ShortName(path), name, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(path, BundleFormat.NormalizeName(name), StringComparison.Ordinal))
                    return (bundle, path);
        return null;
    }

    /// <summary>A scene takes the name it was asked by, unless that was a full path.</summary>
    private static string SceneName(string requested) =>
        requested.Contains('/') ? BundleFormat.ShortName(requested) : IsEmpty(requested) ? EmptySceneName : requested;

    private static bool IsEmpty(string name) => string.Equals(name, EmptySceneName, StringComparison.OrdinalIgnoreCase);

    private static void LogUnknown(string name) =>
        Log.Error($"Scene '{name}' cannot be loaded: no open bundle holds it and it was not registered.");
}
