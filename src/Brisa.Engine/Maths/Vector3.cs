/*
 * Provides 3D vector arithmetic, products, angles and interpolation, and the axis constants that
 * the rotation code builds on. Methods return new values, though the fields themselves can be
 * written. Degenerate input has set answers: Normalized gives Zero for a tiny vector, Angle gives
 * 0 and SafeDivide gives 0 per zero divisor, whereas the / operator follows plain float division.
 * As in Vector2, == is tolerant and Equals is exact.
 */
namespace Brisa.Engine.Maths;

/// <summary>A 3D vector of floats.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float X, Y, Z;

    public Vector3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vector3(float x, float y) { X = x; Y = y; Z = 0; }

    public static Vector3 Zero => new(0, 0, 0);
    public static Vector3 One => new(1, 1, 1);
    /// <summary>
    /// Quaternion.Euler turns yaw around Up, pitch around Right and roll around Forward, so
    /// changing these axes would change its rotations.
    /// </summary>
    public static Vector3 Up => new(0, 1, 0);
    public static Vector3 Down => new(0, -1, 0);
    public static Vector3 Right => new(1, 0, 0);
    public static Vector3 Left => new(-1, 0, 0);
    public static Vector3 Forward => new(0, 0, 1);
    public static Vector3 Back => new(0, 0, -1);

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);
    /// <summary>
    /// Skips the square root, which is enough for comparing lengths or testing for zero.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    /// <summary>
    /// Quaternion.AngleAxis relies on the exact Zero returned for lengths up to 1e-5 to detect an
    /// unusable axis.
    /// </summary>
    public readonly Vector3 Normalized { get { float m = Magnitude; return m > 1e-5f ? this / m : Zero; } }

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    /// <summary>
    /// Order sets the sign: Cross(Right, Up) is Forward, and Cross(Up, Right) is Back. Parallel
    /// vectors give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) { t = Mathf.Clamp01(t); return a + (b - a) * t; }
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    /// <summary>Component-wise division where a zero divisor gives 0 instead of infinity.</summary>
    public static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(Mathf.SafeDivide(a.X, b.X), Mathf.SafeDivide(a.Y, b.Y), Mathf.SafeDivide(a.Z, b.Z));
    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5, 0) and (2, 3, 0) give (1,
    /// 3, 0).
    /// </summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));
    /// <summary>Angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.SqrMagnitude * b.SqrMagnitude);
        // A vanishing length product has no defined angle and answers 0. The clamp keeps rounding
        // from pushing Acos out of its domain.
        return d < 1e-15f ? 0f : MathF.Acos(Mathf.Clamp(Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);
    /// <summary>
    /// A difference of 0.000005 on one axis squares to 2.5e-11 and counts as equal; 0.00002 squares
    /// to 4e-10 and doesn't.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    /// <summary>
    /// Built from the exact components to agree with Equals; two vectors that are merely == may
    /// hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => $"({X:F2}, {Y:F2}, {Z:F2})";
}
