using Marlo.Protobuf;

namespace Brisa.Host.Net.Protocol.Protobuf;

/// <summary>One field entry of a message schema.</summary>
public sealed class FieldSchema
{
    public FieldSchema(string name, string option, string? type, bool hasTag, uint tag, MessageSchema? nested)
    {
        Name = name;
        Option = option;
        Type = type;
        HasTag = hasTag;
        Tag = tag;
        Nested = nested;
        if (type != null)
        {
            Wire = Util.wireTypeOf(type);
            Simple = Util.isSimpleType(type);
        }
    }

    public string Name { get; }

    /// <summary>"required", "optional" or "repeated" (other texts are kept and never encoded).</summary>
    public string Option { get; }

    /// <summary>Type name, or null when the entry has none.</summary>
    public string? Type { get; }

    public bool HasTag { get; }
    public uint Tag { get; }

    /// <summary>Wire type of <see cref="Type"/>.</summary>
    public int Wire { get; }

    /// <summary>A number type: repeats as one key, a count and the values.</summary>
    public bool Simple { get; }

    /// <summary>The schema of a message-typed field, or null when the type has none.</summary>
    public MessageSchema? Nested { get; }
}
