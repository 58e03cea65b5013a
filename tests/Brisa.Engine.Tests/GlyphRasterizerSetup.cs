using System.Runtime.CompilerServices;
using Brisa.Engine.Raylib.Rendering;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests;

/// <summary>Text lays out through raylib's CPU rasteriser, as in the App; installing it opens no window.</summary>
internal static class GlyphRasterizerSetup
{
    [ModuleInitializer]
    internal static void Install() => FontAtlas.Rasterizer = new RaylibGlyphRasterizer();
}
