using Brisa.Engine.Scene;

namespace Brisa.Lua.Tests.Fixtures;

/// <summary>An engine object the tests can destroy.</summary>
public class Prop : EngineObject
{
    public int Size { get; set; } = 3;

    /// <summary>Marks the object destroyed the way the engine does (its setter is the engine's own).</summary>
    public void MarkDestroyed() => typeof(EngineObject).GetProperty(nameof(IsDestroyed))!.SetValue(this, true);
}
