namespace Brisa.Engine.Maths;

/// <summary>An RGBA colour with byte channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
