using Brisa.Engine.Rendering;

namespace Brisa.Host.Tests.I18n;

/// <summary>Distinct font objects for checking which font a text ends up with; they are never rasterised.</summary>
public static class I18nFonts
{
    /// <summary>A font named <paramref name="name"/> whose face is a bare TrueType header without tables.</summary>
    public static Font Make(string name) => new(name, [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
}
