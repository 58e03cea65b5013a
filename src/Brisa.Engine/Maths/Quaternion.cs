/*
 * Represents 3D rotations and converts them to and from axis-angle and Euler form. Euler composes
 * three AngleAxis turns with the quaternion product, where the right-hand factor acts first, and
 * EulerAngles reverses that order, so the two must change together. Rotating a vector, == and
 * Slerp take their inputs as unit length, while Angle, Inverse and EulerAngles cope with other
 * lengths. A default instance is all zeros, which Normalized and Inverse turn into the identity.
 */
namespace Brisa.Engine.Maths;

/// <summary>A rotation quaternion (x, y, z, w). Euler angles are degrees applied Z, then X, then Y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float X, Y, Z, W;

    public Quaternion(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    public static Quaternion Identity => new(0, 0, 0, 1);

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates a vector.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u×v) + 2u×(u×v), u = (x, y, z)
        var u = new Vector3(q.X, q.Y, q.Z);
        // Both remaining terms reuse t. A 90° turn around Y applied to (0, 0, 1) gives t = (1.414,
        // 0, 0), then (0, 0, 1) + (1, 0, 0) + (0, 0, -1) = (1, 0, 0). The formula needs q at unit
        // length.
        var t = Vector3.Cross(u, v) * 2f;
        return v + t * q.W + Vector3.Cross(u, t);
    }

    /// <summary>
    /// The absolute value makes q and -q equal, since both are the same rotation. For unit
    /// quaternions the limit accepts rotations up to about 0.16° apart; Equals compares components
    /// exactly instead.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Rotation of <paramref name="degrees"/> around <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = axis.Normalized;
        // Vector3.Normalized returns exactly zero for an axis too short to give a direction, so
        // the exact test is enough.
        if (n.SqrMagnitude == 0f) return Identity;
        // Quaternions store half the angle: 90° around Up gives (0, 0.7071, 0, 0.7071).
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>Rotation by Euler angles in degrees: around Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.Up) * AngleAxis(x, Vector3.Right) * AngleAxis(z, Vector3.Forward);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion Inverse(Quaternion q)
    {
        // This is the squared length, so dividing the conjugate by it also inverts non-unit
        // values: (0, 0, 0, 2) gives (0, 0, 0, 0.5).
        float n = Dot(q, q);
        return n < 1e-12f ? Identity : new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    public readonly Quaternion Normalized
    {
        get
        {
            float m = MathF.Sqrt(Dot(this, this));
            return m < 1e-12f ? Identity : new Quaternion(X / m, Y / m, Z / m, W / m);
        }
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Rounding can push the dot product just above 1, where Acos would return NaN.
        float d = MathF.Min(MathF.Abs(Dot(a.Normalized, b.Normalized)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float cos = Dot(a, b);
        // Negating b keeps its rotation but picks the shorter of the two arcs.
        if (cos < 0f) { b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W); cos = -cos; }
        float ka, kb;
        // For nearly equal rotations sin(theta) approaches 0 and the division below would break
        // down, so linear weights are used and the final normalization restores unit length.
        if (cos > 0.9995f) { ka = 1f - t; kb = t; }
        else
        {
            float theta = MathF.Acos(cos), sin = MathF.Sin(theta);
            ka = MathF.Sin((1f - t) * theta) / sin;
            kb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(a.X * ka + b.X * kb, a.Y * ka + b.Y * kb, a.Z * ka + b.Z * kb, a.W * ka + b.W * kb).Normalized;
    }

    /// <summary>Euler angles in degrees, each in [0, 360), matching <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            var q = Normalized;
            float x = q.X, y = q.Y, z = q.Z, w = q.W;
            // Equals minus the sine of the pitch, the same term as M12 in an unscaled
            // Matrix4x4.TRS.
            float r12 = 2f * (y * z - w * x);
            float pitch, yaw, roll;
            if (MathF.Abs(r12) < 0.99999f)
            {
                // Asin yields -90° to 90°, so a steeper pitch comes back as another triple for the
                // same rotation: Euler(100, 0, 0) reads as about (80, 180, 180).
                pitch = MathF.Asin(-r12);
                yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
                roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
            }
            else
            {
                // Gimbal lock: fold the roll into the yaw.
                pitch = r12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
                // At ±90° pitch, yaw and roll turn around the same axis, so one angle carries
                // both: Euler(90, 30, 10) reads as about (90, 20, 0).
                yaw = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                roll = 0f;
            }
            return new Vector3(Mathf.Repeat360(pitch * Mathf.Rad2Deg), Mathf.Repeat360(yaw * Mathf.Rad2Deg), Mathf.Repeat360(roll * Mathf.Rad2Deg));
        }
    }

    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => $"({X:F4}, {Y:F4}, {Z:F4}, {W:F4})";
}
