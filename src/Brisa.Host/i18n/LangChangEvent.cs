namespace Brisa.Host.I18n;

/// <summary>Raised with the language type after the language changed (or a refresh was asked for).</summary>
public delegate void LangChangEvent(string langType);
