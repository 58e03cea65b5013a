namespace Brisa.Host.I18n;

/// <summary>A whole number (a font size) per language type.</summary>
public sealed class LangInt : Dictionary<string, int>;
