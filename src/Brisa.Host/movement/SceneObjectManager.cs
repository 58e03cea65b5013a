using Assets.Scripts.Game.EntityModule;
using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>The registry of the map's interactive objects: their nodes by scene object id.</summary>
[LuaBinding]
[Authorable]
public sealed class SceneObjectManager : Behaviour
{
    /// <summary>The map's scene objects as the scene data lists them.</summary>
    [Serialized] public Dictionary<string, SceneObject?> sceneObjectDic = [];

    /// <summary>Scene object id → node, built at creation from <see cref="sceneObjectDic"/>.</summary>
    public Dictionary<int, SceneNode> sceneObjectIdDic = [];

    /// <summary>The live registry, or null.</summary>
    public static SceneObjectManager? Instance { get => HostState.Current.SceneObjects; private set => HostState.Current.SceneObjects = value; }

    protected override void Awake() => Init();

    /// <summary>
    /// Becomes <see cref="Instance"/> and rebuilds <see cref="sceneObjectIdDic"/>: empty entries, objects whose node is
    /// not active in the hierarchy and ids already taken are skipped (the first object of an id wins).
    /// </summary>
    public void Init()
    {
        Instance = this;
        sceneObjectIdDic.Clear();
        foreach (var sceneObject in sceneObjectDic.Values)
        {
            if (sceneObject is null || sceneObject.IsDestroyed || !sceneObject.Node.ActiveInHierarchy) continue;
            sceneObjectIdDic.TryAdd(sceneObject.sceneObjectId, sceneObject.Node);
        }
    }

    /// <summary>The node of the scene object <paramref name="configId"/>, or nothing.</summary>
    public SceneNode? GetSceneObject(int configId) => sceneObjectIdDic.GetValueOrDefault(configId);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
