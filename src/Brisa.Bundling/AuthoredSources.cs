using Brisa.Engine.Assets;
using Brisa.Engine.Serialization;

namespace Brisa.Bundling;

/// <summary>
/// Build-time checks of authored sources (templates, scenes, data assets): each file must parse as a
/// document of the kind its source type names, and every asset it refers to must be stored in its bundle
/// or in a bundle it depends on. A data asset stored as "DataAsset" is indexed under its own type name.
/// </summary>
internal static class AuthoredSources
{
    /// <summary>True for source types whose files are authored documents.</summary>
    public static bool IsAuthored(string type) =>
        type is NodeTemplate.TypeName or AssetBundle.SceneType or AssetTypes.DataAssetType || IsDataAssetType(type);

    private static bool IsDataAssetType(string type) =>
        AuthoredTypes.TryGet(type, out var authored) && typeof(DataAsset).IsAssignableFrom(authored.Type);

    /// <summary>Checks one authored file; answers the type name to write into the index.</summary>
    public static string Check(string bundle, string file, string assetPath, string type, byte[] bytes, IReadOnlySet<string> reachable)
    {
        AuthoredDocument document;
        try
        {
            document = AuthoredDocument.Parse(bytes, file);
        }
        catch (AuthoringException e)
        {
            throw new BundlerException($"Bundle '{bundle}': {e.Message}", e);
        }
        var expected = type switch
        {
            NodeTemplate.TypeName => AuthoredKind.Template,
            AssetBundle.SceneType => AuthoredKind.Scene,
            _ => AuthoredKind.Data,
        };
        if (document.Kind != expected)
            throw new BundlerException($"Bundle '{bundle}': '{file}' is stored as {type} but is a document of kind {Kind(document.Kind)}, not {Kind(expected)}");
        foreach (var path in document.AssetPaths)
        {
            if (!reachable.Contains(path))
                throw new BundlerException($"Bundle '{bundle}': '{file}' refers to asset '{path}', which neither this bundle nor its dependencies hold");
        }
        if (expected != AuthoredKind.Data) return type;
        var actual = document.DataTypeName!;
        if (type != AssetTypes.DataAssetType && type != actual)
            throw new BundlerException($"Bundle '{bundle}': '{file}' is stored as {type} but holds a {actual}");
        try
        {
            // Building the asset runs its setters, which may reject values the parser cannot judge.
            DataAssetReader.Check(assetPath, document, typeof(DataAsset));
        }
        catch (AuthoringException e)
        {
            throw new BundlerException($"Bundle '{bundle}': {e.Message}", e);
        }
        return actual;
    }

    private static string Kind(AuthoredKind kind) => kind.ToString().ToLowerInvariant();
}
