namespace Brisa.Host.I18n;

/// <summary>Localised sprites keyed by the texture name of the sprite they stand in for.</summary>
public sealed class LangLuaSprite : Dictionary<string, LangSprite>;
