namespace Brisa.Engine.Scene;

/// <summary>The current engine's node layers (see <see cref="GameEngine.Layers"/>); without an engine, the built-in names.</summary>
public static class LayerNames
{
    private static readonly LayerTable BuiltIn = new();
    private static LayerTable Table => GameEngine.CurrentOrNull?.Layers ?? BuiltIn;

    /// <summary>Renames a layer (0..31) of the current engine.</summary>
    public static void Set(int layer, string name) => GameEngine.Current.Layers.Set(layer, name);

    /// <summary>Name of a layer, "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => Table.GetMask(names);

    internal static void Check(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer must be between 0 and 31");
    }
}
