namespace Brisa.Engine.Window;

/// <summary>How the window opens; <paramref name="IconPng"/> is the window's icon as the bytes of a PNG file (none when null).</summary>
public sealed record WindowSettings(string Title, int Width, int Height, int TargetFrameRate = 60, bool Resizable = true, byte[]? IconPng = null);
