namespace JsonAutomaticColor;

/// <summary>A named entry of a colour skin: its colours indexed by state number.</summary>
public sealed class NodeType
{
    public TypeName _name = new();
    public List<TypeColor> _colorlist = [];
}
