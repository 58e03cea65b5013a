using System.Text;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>An asset holding raw bytes, readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The asset's bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
