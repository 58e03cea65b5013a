using Brisa.Bundling;
using Brisa.Engine.Assets;
using Brisa.Engine.Serialization;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// A bundle file opened from memory past its prefix, every asset of its index loaded, then the bundle unloaded.
/// Opening refuses with <see cref="BundleException"/>; an asset that does not load is logged and null, and must then
/// fail its own decoder in the decoder's documented way (or be unreadable or of an unknown type). Seeds are the
/// sample content's bundles as our bundler builds them.
/// </summary>
public sealed class BundleTarget : IFuzzTarget
{
    private readonly FuzzWorld world = new();

    public string Name => "bundle";
    public IReadOnlyList<byte[]> Seeds { get; } = [.. SampleBundles.Files.Values];
    public IReadOnlyList<byte[]> Tokens { get; } = [[0x50, 0x4B, 0x03, 0x04], [0x50, 0x4B, 0x01, 0x02], [0x50, 0x4B, 0x05, 0x06], [0xFF, 0xFF, 0xFF, 0xFF], [0x00, 0x00, 0x00, 0x00], [0x08, 0x00]];

    // Inflating may legitimately grow the bytes a thousandfold (the deflate limit is about 1032 to 1).
    public long AllocationBound(int inputLength) => 1100L * inputLength + 1024 * 1024;

    public bool Run(byte[] input)
    {
        AssetBundle bundle;
        try { bundle = AssetBundle.OpenMemory(input, BundleFormat.PrefixLength, _ => { }); }
        catch (BundleException) { return false; }
        try
        {
            bool accepted = true;
            foreach (var name in bundle.GetAllAssetNames())
            {
                if (bundle.LoadAsset(name) is { } asset)
                {
                    if (asset is TextAsset text)
                        _ = text.Text;
                    continue;
                }
                accepted = false;
                ExplainRefusal(bundle, name);
            }
            return accepted;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>An asset that did not load is unreadable, of an unknown type, or refused by its decoder the documented way.</summary>
    private static void ExplainRefusal(AssetBundle bundle, string name)
    {
        var info = bundle.Find(name)!;
        if (!AssetTypes.TryGet(info.Type, out var type) || bundle.LoadAssetBytes(name) is not { } bytes)
            return;
        try { type.Decode(BundleFormat.ShortName(name), bytes); }
        catch (Exception e) when (e is InvalidDataException or AuthoringException) { return; }
        throw new InvalidOperationException($"asset '{name}' of type '{info.Type}' did not load, yet its decoder reads it");
    }

    public void Dispose() => world.Dispose();
}
