namespace Brisa.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour as the drawing back end and pixel read-back use it.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
