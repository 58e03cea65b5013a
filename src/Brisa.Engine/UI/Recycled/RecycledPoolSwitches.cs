using System.Runtime.CompilerServices;

namespace Brisa.Engine.UI.Recycled;

/// <summary>
/// Per engine: whether recycled lists and grids park the items that scroll out for reuse (on, the default) or
/// destroy them and make new copies as items come into view (off).
/// </summary>
public sealed class RecycledPoolSwitches
{
    private static readonly ConditionalWeakTable<GameEngine, RecycledPoolSwitches> Switches = new();

    public static RecycledPoolSwitches For(GameEngine engine) => Switches.GetValue(engine, static _ => new());

    public bool ListItemPool { get; set; } = true;
    public bool GridItemPool { get; set; } = true;
}
