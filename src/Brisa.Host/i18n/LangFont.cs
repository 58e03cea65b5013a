using Brisa.Engine.Rendering;

namespace Brisa.Host.I18n;

/// <summary>A font per language type.</summary>
public sealed class LangFont : Dictionary<string, Font>;
