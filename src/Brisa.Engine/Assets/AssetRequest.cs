using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>An asynchronous asset load; <see cref="Asset"/> is the first (or only) asset, <see cref="AllAssets"/> all of them.</summary>
public sealed class AssetRequest : AssetOperation
{
    internal AssetRequest(Func<Action<float>, EngineObject[]> load) =>
        Start(() => AllAssets = load(ReportProgress));

    /// <summary>The loaded asset, or null when nothing matched.</summary>
    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    /// <summary>Every asset the request loaded, in the bundle's order.</summary>
    public EngineObject[] AllAssets { get; private set; } = [];
}
