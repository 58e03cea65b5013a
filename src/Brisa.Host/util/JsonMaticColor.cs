using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace JsonAutomaticColor;

/// <summary>Colours the node's UI image or text, on its first frame, from the colour-skin table by skin, entry name and state.</summary>
[Authorable]
public sealed class JsonMaticColor : Behaviour
{
    /// <summary>The table's name, for information only.</summary>
    [Serialized] public string JsonTable = "ColorConfigTable";
    /// <summary>The skin number.</summary>
    [Serialized] public int ColorStyle;
    /// <summary>The entry name.</summary>
    [Serialized] public string IdName = "默认颜色";
    /// <summary>The state number: the index into the entry's colours.</summary>
    [Serialized] public int ColorStatus;
    /// <summary>The index of the last entry that matched.</summary>
    [Serialized] public int NodeOrder;
    /// <summary>Names offered by editors; not used at run time.</summary>
    [Serialized] public List<string> idnamelist = [];

    protected override void Start() => ReadingJson();

    /// <summary>Looks the colour up and applies it; out-of-range skin or state numbers are reset to 0 and colour nothing.</summary>
    public void ReadingJson()
    {
        var table = ReadingColorTable.colorskins;
        if (table is null) return;
        if (ColorStyle < 0 || table.ColorStyleSkin.Count < ColorStyle + 1)
        {
            ColorStyle = 0;
            return;
        }
        var entries = table.ColorStyleSkin[ColorStyle]._nodetypes;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i]._name.Id_name != IdName) continue;
            NodeOrder = i;
            var colours = entries[i]._colorlist;
            if (ColorStatus < 0 || colours.Count < ColorStatus + 1)
            {
                ColorStatus = 0;
                return;
            }
            var value = colours[ColorStatus].Color_value;
            if (!HtmlColor.TryParse(value, out var colour))
            {
                Log.Error($"{ReadingColorTable.AssetName}: '{value}' of '{IdName}' (skin {ColorStyle}, state {ColorStatus}) is not an HTML colour");
                continue;
            }
            Apply(colour);
        }
    }

    private void Apply(Color colour)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Color = colour;
        else if (GetComponent<Text>() is { } text) text.Color = colour;
    }
}
