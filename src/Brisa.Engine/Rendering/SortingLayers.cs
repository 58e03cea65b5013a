namespace Brisa.Engine.Rendering;

/// <summary>The current engine's sorting layers (see <see cref="GameEngine.SortingLayers"/>); without an engine, the built-in table.</summary>
public static class SortingLayers
{
    private static readonly SortingLayerTable BuiltIn = new();
    private static SortingLayerTable Table => GameEngine.CurrentOrNull?.SortingLayers ?? BuiltIn;

    /// <summary>Layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => Table.Names;

    /// <summary>Replaces the current engine's table; "Default" must be in it.</summary>
    public static void Set(params string[] names) => GameEngine.Current.SortingLayers.Set(names);

    /// <summary>Index of a layer name, or -1.</summary>
    public static int IndexOf(string name) => Table.IndexOf(name);

    /// <summary>The layer name at an index; an index outside the table raises.</summary>
    public static string NameAt(int index) => Table.NameAt(index);
}
