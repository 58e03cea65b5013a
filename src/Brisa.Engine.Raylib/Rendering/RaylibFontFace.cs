using Raylib_cs;

namespace Brisa.Engine.Raylib.Rendering;

using Brisa.Engine.Rendering;
using Raylib = Raylib_cs.Raylib; // here "Raylib" alone would name this project's namespace

/// <summary>A raylib font atlas behind <see cref="IFontFace"/>.</summary>
internal sealed class RaylibFontFace(Raylib_cs.Font font, string source, int pixelSize, bool isBuiltIn) : IFontFace
{
    private bool _disposed;

    public Raylib_cs.Font Handle => _disposed ? throw new ObjectDisposedException(nameof(RaylibFontFace), source) : font;
    public int PixelSize => pixelSize;
    public bool IsBuiltIn => isBuiltIn;
    public string Source => source;
    public int GlyphCount => font.GlyphCount;

    public void Dispose()
    {
        // The built-in font belongs to raylib and goes away with the window.
        if (_disposed || isBuiltIn) return;
        _disposed = true;
        Raylib.UnloadFont(font);
    }
}
