namespace Brisa.Engine.Window;

/// <summary>Mouse buttons as a set.</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}
