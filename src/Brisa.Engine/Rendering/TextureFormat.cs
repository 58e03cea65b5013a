namespace Brisa.Engine.Rendering;

/// <summary>
/// Pixel formats of 2D textures. The numbers are part of the scripting surface: 3 is 24-bit RGB, 4 is 32-bit RGBA,
/// 1 is 8-bit alpha. Pixels are always kept as RGBA in memory; RGB textures read back with alpha 255.
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
}
