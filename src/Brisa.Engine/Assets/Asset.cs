using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>Base of loaded assets: they live outside the scene, so destroying one takes effect at once.</summary>
public abstract class Asset : EngineObject
{
    private protected override void RequestDestroy() => IsDestroyed = true;
}
