using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>The text table edited in the editor and stored as a data asset.</summary>
[Authorable]
public sealed class I18nAsset : DataAsset
{
    [Serialized] public LangData? m_data;

    /// <summary>The table; an empty one is made on first access when none was stored.</summary>
    public LangData data => m_data ??= [];
}
