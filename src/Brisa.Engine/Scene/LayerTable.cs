namespace Brisa.Engine.Scene;

/// <summary>The 32 node layers of one engine and their names, starting from the built-in names.</summary>
public sealed class LayerTable
{
    private static readonly string[] BuiltIn =
    [
        "Default", "TransparentFX", "IngoreRaycast", "", "Water", "UI", "", "", "UIHide", "MainPlayer", "Ship",
        "Objects", "ShortObjects", "Players", "Shadow", "IlluminatedBlocking", "wall", "Trigger", "FOV",
    ];

    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        for (int i = 0; i < 32; i++) _names[i] = i < BuiltIn.Length ? BuiltIn[i] : "";
    }

    /// <summary>Renames a layer (0..31).</summary>
    public void Set(int layer, string name)
    {
        LayerNames.Check(layer);
        _names[layer] = name ?? "";
    }

    /// <summary>Name of a layer, "" for an unnamed one.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
