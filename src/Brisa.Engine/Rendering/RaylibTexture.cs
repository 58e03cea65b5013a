/*
 * Wraps one raylib texture, lending out its handle until the first Dispose unloads it; later calls
 * do nothing.
 */
using Raylib_cs;

namespace Brisa.Engine.Rendering;

/// <summary>A raylib texture behind <see cref="ITexture"/>.</summary>
internal sealed class RaylibTexture(Raylib_cs.Texture2D texture) : ITexture
{
    private bool _disposed;

    public Raylib_cs.Texture2D Handle => _disposed ? throw new ObjectDisposedException(nameof(RaylibTexture)) : texture;
    /// <summary>
    /// Read from the stored struct, so the size stays readable after disposal, when Handle throws.
    /// </summary>
    public int Width => texture.Width;
    public int Height => texture.Height;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(texture);
    }
}
