namespace Brisa.Lua.Tests.Fixtures;

/// <summary>A host object the tests can destroy; <see cref="IsDestroyedProp"/> is the liveness hook that knows it.</summary>
public class Prop
{
    public int Size { get; set; } = 3;
    public bool Destroyed { get; private set; }

    public void MarkDestroyed() => Destroyed = true;

    public static bool IsDestroyedProp(object o) => o is Prop { Destroyed: true };
}
