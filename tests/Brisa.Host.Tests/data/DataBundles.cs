namespace Brisa.Host.Tests.Data;

/// <summary>The content the data tests build with the bundler: a text bundle, a template bundle, a scene bundle and a skeleton bundle.</summary>
internal static class DataBundles
{
    public static readonly Dictionary<string, string> Files = new()
    {
        ["text/hello.txt"] = "hello text",
        ["text2/other.txt"] = "other text",
        ["templates/Card.json"] = """
            { "kind": "template", "root": { "name": "Card", "components": [
                { "type": "DULuaBatchedSceneNode", "fields": { "AttachedString": "card data" } } ] } }
            """,
        ["plain/Plain.json"] = """{ "kind": "template", "root": { "name": "Plain" } }""",
        ["scenes/Lobby.json"] = """{ "kind": "scene", "roots": [ { "name": "LobbyRoot" } ] }""",
        ["skeletons/hero.json"] = """{ "kind": "data", "type": "SkeletonData", "fields": { "Skeleton": "bones", "Scale": 2 } }""",
    };

    public const string Json = """
        { "name": "text.ab", "sources": [ { "from": "text" } ] },
        { "name": "text2.ab", "sources": [ { "from": "text2" } ] },
        { "name": "templates.ab", "sources": [ { "from": "templates", "type": "NodeTemplate" } ] },
        { "name": "plain.ab", "sources": [ { "from": "plain", "type": "NodeTemplate" } ] },
        { "name": "scene.ab", "sources": [ { "from": "scenes", "to": "levels/town", "type": "Scene" } ] },
        { "name": "skeleton.ab", "sources": [ { "from": "skeletons", "type": "DataAsset" } ] }
        """;

    /// <summary>Builds the bundles into the world's packaged folder.</summary>
    public static void Build(DataWorld world) => world.Build(Files, Json);

    /// <summary>Lua that reads a packaged bundle's archive (past its 8-byte prefix) into a block and returns the block's id.</summary>
    public static string ReadBundle(DataWorld world, string name) =>
        "dm.load_data_async_from_file(" + world.BundlePath(name) + ", 8, " + (new FileInfo(Path.Combine(world.Packaged, name)).Length - 8) + ")";
}
