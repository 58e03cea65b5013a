using Raylib_cs;

namespace Brisa.Engine.Raylib.Rendering;

using Brisa.Engine.Rendering;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>The window surface's resources through raylib; needs an open window.</summary>
internal sealed class RaylibResources : IGraphicsResources
{
    private IFontFace? _builtIn;

    public IFontFace BuiltInFont => _builtIn ??= new RaylibFontFace(Raylib.GetFontDefault(), "built-in", 10, isBuiltIn: true);
}
