using System.Collections.Concurrent;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Assets;

/// <summary>Turns an asset's stored bytes into an engine object; <c>name</c> is the asset's short name.</summary>
public delegate EngineObject AssetDecoder(string name, byte[] bytes);

/// <summary>One registered asset type: the type name used in bundle indexes, the object type it yields and its decoder.</summary>
public sealed record AssetType(string Name, Type ObjectType, AssetDecoder Decode);

/// <summary>Registry of asset types by type name. Text assets, templates, scenes and data assets are built in; other subsystems register theirs.</summary>
public static class AssetTypes
{
    /// <summary>Type name of text assets (scripts, tables, any raw bytes).</summary>
    public const string Text = "TextAsset";

    // Process-wide: decoders belong to types, registered at start-up or with their authored type.
    private static readonly ConcurrentDictionary<string, AssetType> Types = new(StringComparer.Ordinal);

    static AssetTypes()
    {
        Register(new AssetType(Text, typeof(TextAsset), (name, bytes) => new TextAsset(name, bytes)));
        Register(new AssetType(NodeTemplate.TypeName, typeof(NodeTemplate), NodeTemplate.Parse));
        Register(new AssetType(AssetBundle.SceneType, typeof(SceneAsset), SceneAsset.Parse));
        Register(new AssetType(DataAssetType, typeof(DataAsset), (name, bytes) => DataAssetReader.Read(name, bytes, typeof(DataAsset))));
        foreach (var type in Rendering.RenderingAssetTypes.All()) Register(type);
    }

    /// <summary>Type name of data assets whose document names their own type.</summary>
    public const string DataAssetType = "DataAsset";

    /// <summary>Adds or replaces the decoder for a type name.</summary>
    public static void Register(AssetType type) => Types[type.Name] = type;

    /// <summary>Looks a type name up.</summary>
    public static bool TryGet(string name, out AssetType type)
    {
        if (Types.TryGetValue(name, out type!)) return true;
        // Data-asset classes register themselves under their authored names when the authored types are scanned.
        return AuthoredTypes.TryGet(name, out _) && Types.TryGetValue(name, out type!);
    }
}
