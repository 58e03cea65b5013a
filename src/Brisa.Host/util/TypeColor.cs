namespace JsonAutomaticColor;

/// <summary>One colour of an entry, in HTML colour notation ("#RRGGBB", "#RRGGBBAA" or a colour name).</summary>
public sealed class TypeColor
{
    public string Color_value = "";
}
