using Brisa.Engine.Rendering;

namespace Brisa.Host.I18n;

/// <summary>A sprite per language type.</summary>
public sealed class LangSprite : Dictionary<string, Sprite>;
