namespace Brisa.Engine.Assets;

/// <summary>An asynchronous bundle open; <see cref="AssetBundle"/> is the bundle, or null when it failed.</summary>
public sealed class BundleRequest : AssetOperation
{
    internal BundleRequest(Func<Action<float>, AssetBundle> open) =>
        Start(() => AssetBundle = open(ReportProgress));

    /// <summary>The opened bundle once done; null on failure.</summary>
    public AssetBundle? AssetBundle { get; private set; }
}
