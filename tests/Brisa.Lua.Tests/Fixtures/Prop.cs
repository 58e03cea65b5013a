using Brisa.Engine.Assets;
using Brisa.Engine.Scene;

namespace Brisa.Lua.Tests.Fixtures;

/// <summary>An engine object the tests can destroy (an asset, so destruction takes effect at once).</summary>
public class Prop : Asset
{
    public int Size { get; set; } = 3;

    public void MarkDestroyed() => EngineObject.Destroy(this);
}
