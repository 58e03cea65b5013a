using System.Numerics;

namespace Brisa.Engine.Window;

/// <summary>One finger on the screen, in screen space (origin bottom left, y up).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
