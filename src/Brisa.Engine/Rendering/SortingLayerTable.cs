namespace Brisa.Engine.Rendering;

/// <summary>One engine's sorting layers in drawing order: a renderer on a later layer draws above every order of an earlier one.</summary>
public sealed class SortingLayerTable
{
    private string[] _names = ["Default", "Background", "Objects", "Foreground", "UI"];

    /// <summary>Layer names, first drawn first.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the table; "Default" must be in it.</summary>
    public void Set(params string[] names)
    {
        if (!names.Contains("Default")) throw new ArgumentException("the sorting layers must include \"Default\"");
        if (names.Distinct().Count() != names.Length) throw new ArgumentException("sorting layer names must be unique");
        _names = [.. names];
    }

    /// <summary>Index of a layer name, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>The layer name at an index; an index outside the table raises.</summary>
    public string NameAt(int index) =>
        (uint)index < (uint)_names.Length ? _names[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_names.Length} sorting layers");
}
