using Brisa.Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brisa.Engine.Physics;

/// <summary>Conversions between engine and physics-library vectors and angles.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToEngine(this AVector2 v) => new(v.X, v.Y);

    /// <summary>Angle about z, in radians, of a transform's world rotation.</summary>
    public static float AngleOf(Scene.Transform transform) => transform.Rotation.EulerAngles.Z * MathF.PI / 180f;

    /// <summary>A point in the frame of a body placed at <paramref name="position"/> turned by <paramref name="angle"/> radians.</summary>
    public static AVector2 IntoFrame(Vector2 world, Vector2 position, float angle)
    {
        var d = world - position;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new AVector2(c * d.X + s * d.Y, -s * d.X + c * d.Y);
    }
}
