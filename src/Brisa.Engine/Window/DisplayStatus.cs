namespace Brisa.Engine.Window;

/// <summary>Whether a window can be opened, and why not when it cannot.</summary>
public readonly record struct DisplayStatus(bool Available, string Reason);
