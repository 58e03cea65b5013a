namespace Brisa.Engine.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings(string Title, int Width, int Height, int TargetFrameRate = 60, bool Resizable = true);
