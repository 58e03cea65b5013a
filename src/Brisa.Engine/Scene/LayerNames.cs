namespace Brisa.Engine.Scene;

/// <summary>The project's 32 node layers and their names.</summary>
public static class LayerNames
{
    private static readonly string[] Names = new string[32];

    static LayerNames()
    {
        string[] defaults =
        [
            "Default", "TransparentFX", "IngoreRaycast", "", "Water", "UI", "", "", "UIHide", "MainPlayer", "Ship",
            "Objects", "ShortObjects", "Players", "Shadow", "IlluminatedBlocking", "wall", "Trigger", "FOV",
        ];
        for (int i = 0; i < 32; i++) Names[i] = i < defaults.Length ? defaults[i] : "";
    }

    /// <summary>Renames a layer (0..31).</summary>
    public static void Set(int layer, string name)
    {
        Check(layer);
        Names[layer] = name ?? "";
    }

    /// <summary>Name of a layer, "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    internal static void Check(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer must be between 0 and 31");
    }
}
