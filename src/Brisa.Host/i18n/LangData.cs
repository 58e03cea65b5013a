namespace Brisa.Host.I18n;

/// <summary>The editor text table: text id to the texts of each language.</summary>
public sealed class LangData : Dictionary<int, LangInfo>;
