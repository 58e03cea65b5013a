using Brisa.Engine.Scene;
using Brisa.Lua.Binding;

/// <summary>Layer masks of the physics and render layers used by movement and lighting, from the engine's layer names.</summary>
[LuaBinding]
public static class Constants
{
    public static readonly int ShipOnlyMask = LayerNames.GetMask("Ship");
    public static readonly int ShipAndObjectsMask = LayerNames.GetMask("Ship", "Objects");
    public static readonly int ShipAndAllObjectsMask = LayerNames.GetMask("Ship", "Objects", "ShortObjects");
    public static readonly int NotShipMask = ~LayerNames.GetMask("Ship");
    public static readonly int PlayersOnlyMask = LayerNames.GetMask("Players");
    /// <summary>Occluders of the 2D lights.</summary>
    public static readonly int ShadowMask = LayerNames.GetMask("Shadow", "Objects", "IlluminatedBlocking");

    /// <summary>The broadcast protocol version.</summary>
    public static int GetBroadcastVersion() => 738858;
}
