using System.Numerics;

namespace Brisa.Engine.Rendering;

/// <summary>
/// A 2D camera: the world point <see cref="Target"/> appears at the screen point <see cref="Offset"/>,
/// scaled by <see cref="Zoom"/> and turned by <see cref="Rotation"/> degrees counter-clockwise.
/// Both spaces are y-up; screen space has its origin at the bottom left.
/// </summary>
public readonly record struct CameraView(Vector2 Offset, Vector2 Target, float Rotation = 0f, float Zoom = 1f)
{
    /// <summary>World units equal screen pixels.</summary>
    public static CameraView Identity => new(Vector2.Zero, Vector2.Zero);
}
