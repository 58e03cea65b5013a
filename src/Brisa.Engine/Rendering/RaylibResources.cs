using Raylib_cs;

namespace Brisa.Engine.Rendering;

/// <summary>The window surface's resources through raylib; needs an open window.</summary>
internal sealed class RaylibResources : IGraphicsResources
{
    private IFontFace? _builtIn;

    public IFontFace BuiltInFont => _builtIn ??= new RaylibFontFace(Raylib.GetFontDefault(), "built-in", 10, isBuiltIn: true);
}
