using Brisa.Engine.Rendering;

namespace Brisa.Host.I18n;

/// <summary>A material per language type.</summary>
public sealed class LangMaterial : Dictionary<string, Material>;
