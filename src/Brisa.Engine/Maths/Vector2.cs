/*
 * Provides 2D vector arithmetic, angles and interpolation, with implicit conversions to and from
 * Vector3. Angle gives the size of a turn and SignedAngle adds its direction from the sign of the
 * 2D cross product, matching the counter-clockwise sense of Rotated. Equality comes in two forms:
 * == allows a small distance, while Equals and the hash code use exact components.
 */
namespace Brisa.Engine.Maths;

/// <summary>A 2D vector of floats.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float X, Y;

    public Vector2(float x, float y) { X = x; Y = y; }

    public static Vector2 Zero => new(0, 0);
    public static Vector2 One => new(1, 1);
    public static Vector2 Up => new(0, 1);
    public static Vector2 Right => new(1, 0);

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y);
    public readonly float SqrMagnitude => X * X + Y * Y;
    /// <summary>
    /// A length of 1e-5 or less gives Zero, which avoids dividing by a vanishing length; callers
    /// can't count on a unit result.
    /// </summary>
    public readonly Vector2 Normalized { get { float m = Magnitude; return m > 1e-5f ? this / m : Zero; } }

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>Unsigned angle between the two in degrees (0..180); 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One square root of the product gives both lengths multiplied: for (1, 0) and (1, 1) it
        // is 1.414, so the cosine is 1 / 1.414 and the angle 45°.
        float d = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (d < 1e-15f) return 0f;
        // Clamped because rounding may carry the cosine slightly past ±1, where Acos returns NaN.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / d, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary><see cref="Angle"/> with the sign of the turn from <paramref name="from"/> to <paramref name="to"/> (counter-clockwise positive).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        Angle(from, to) * (from.X * to.Y - from.Y * to.X >= 0f ? 1f : -1f);

    /// <summary>This vector turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public readonly Vector2 Rotated(float degrees)
    {
        // Standard rotation matrix: (1, 0) turned by 90° gives (0, 1) up to rounding.
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(X * c - Y * s, X * s + Y * c);
    }
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;
    /// <summary>
    /// Clamping t keeps the result between a and b; t = 1.5 acts as 1.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Mathf.Clamp01(t); return a + (b - a) * t; }
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);
    /// <summary>
    /// Compares the squared distance, so points less than 1e-5 apart are equal. This isn't
    /// transitive, which is why hashing relies on Equals.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).SqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    /// <summary>
    /// Z is dropped silently, so a trip through Vector2 and back returns with Z = 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);
    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0);

    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => $"({X:F2}, {Y:F2})";
}
