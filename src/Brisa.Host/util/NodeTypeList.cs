namespace JsonAutomaticColor;

/// <summary>One colour skin: its named entries, in order.</summary>
public sealed class NodeTypeList
{
    public List<NodeType> _nodetypes = [];
}
