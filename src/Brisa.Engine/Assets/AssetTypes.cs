using System.Collections.Concurrent;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>Turns an asset's stored bytes into an engine object; <c>name</c> is the asset's short name.</summary>
public delegate EngineObject AssetDecoder(string name, byte[] bytes);

/// <summary>One registered asset type: the type name used in bundle indexes, the object type it yields and its decoder.</summary>
public sealed record AssetType(string Name, Type ObjectType, AssetDecoder Decode);

/// <summary>Registry of asset types by type name. Text assets are built in; other subsystems register theirs.</summary>
public static class AssetTypes
{
    /// <summary>Type name of text assets (scripts, tables, any raw bytes).</summary>
    public const string Text = "TextAsset";

    private static readonly ConcurrentDictionary<string, AssetType> Types = new(StringComparer.Ordinal);

    static AssetTypes()
    {
        Register(new AssetType(Text, typeof(TextAsset), (name, bytes) => new TextAsset(name, bytes)));
        foreach (var type in Rendering.RenderingAssetTypes.All()) Register(type);
    }

    /// <summary>Adds or replaces the decoder for a type name.</summary>
    public static void Register(AssetType type) => Types[type.Name] = type;

    /// <summary>Looks a type name up.</summary>
    public static bool TryGet(string name, out AssetType type) => Types.TryGetValue(name, out type!);
}
