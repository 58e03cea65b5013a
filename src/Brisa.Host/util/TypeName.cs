namespace JsonAutomaticColor;

/// <summary>The name an entry of a colour skin is looked up by.</summary>
public sealed class TypeName
{
    public string Id_name = "";
}
