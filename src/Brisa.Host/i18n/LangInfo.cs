namespace Brisa.Host.I18n;

/// <summary>Texts of one entry keyed by language type.</summary>
public sealed class LangInfo : Dictionary<string, string>;
