namespace Brisa.Engine.Serialization;

/// <summary>Builds data assets from their documents.</summary>
public static class DataAssetReader
{
    /// <summary>Reads a data document whose type must be <paramref name="expected"/> (or derive from it).</summary>
    public static DataAsset Read(string name, byte[] utf8, Type expected)
    {
        var document = AuthoredDocument.Parse(utf8, name);
        return Build(name, document, expected);
    }

    /// <summary>Makes the data asset a parsed document describes.</summary>
    public static DataAsset Build(string name, AuthoredDocument document, Type expected) => Build(name, document, expected, resolveAssets: true);

    /// <summary>
    /// Makes the asset with its asset references left empty and runs its checks, for tools that check documents
    /// before the assets they name are packed.
    /// </summary>
    public static DataAsset Check(string name, AuthoredDocument document, Type expected) => Build(name, document, expected, resolveAssets: false);

    private static DataAsset Build(string name, AuthoredDocument document, Type expected, bool resolveAssets)
    {
        if (document.Kind != AuthoredKind.Data || document.DataType is null)
            throw new AuthoringException($"{document.Source}: a data asset needs a document of kind data");
        if (!expected.IsAssignableFrom(document.DataType.Type))
            throw new AuthoringException($"{document.Source}: holds a {document.DataType.Name}, not a {expected.Name}");
        var asset = (DataAsset)Activator.CreateInstance(document.DataType.Type)!;
        document.DataFields!.Apply(asset, new BuildScope { ResolveAssets = resolveAssets });
        asset.Name = name;
        try
        {
            asset.Validate();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new AuthoringException($"{document.Source}: {e.Message}", e);
        }
        return asset;
    }
}
