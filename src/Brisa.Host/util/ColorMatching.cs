using System.Text.Json;

namespace JsonAutomaticColor;

/// <summary>The colour-skin table: one <see cref="NodeTypeList"/> per skin, the list index being the skin number.</summary>
public sealed class ColorMatching
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public List<NodeTypeList> ColorStyleSkin = [];

    /// <summary>Reads a table from its JSON text; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ColorMatching Parse(string text)
    {
        ColorMatching? table;
        try
        {
            table = JsonSerializer.Deserialize<ColorMatching>(text, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        if (table is null) throw new FormatException("the text holds no object");
        table.Check();
        return table;
    }

    // A member given as null would fail only later, on some node's first frame; refuse the table instead.
    private void Check()
    {
        Require(ColorStyleSkin, "ColorStyleSkin");
        for (var s = 0; s < ColorStyleSkin.Count; s++)
        {
            var skin = Require(ColorStyleSkin[s], $"ColorStyleSkin[{s}]");
            var entries = Require(skin._nodetypes, $"ColorStyleSkin[{s}]._nodetypes");
            for (var e = 0; e < entries.Count; e++)
            {
                var at = $"ColorStyleSkin[{s}]._nodetypes[{e}]";
                var entry = Require(entries[e], at);
                Require(Require(entry._name, at + "._name").Id_name, at + "._name.Id_name");
                var colours = Require(entry._colorlist, at + "._colorlist");
                for (var c = 0; c < colours.Count; c++)
                    Require(Require(colours[c], $"{at}._colorlist[{c}]").Color_value, $"{at}._colorlist[{c}].Color_value");
            }
        }
    }

    private static T Require<T>(T? value, string path) where T : class =>
        value ?? throw new FormatException(path + " is null");
}
