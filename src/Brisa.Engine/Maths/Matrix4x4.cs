/*
 * Builds, combines, inverts and applies 4×4 transforms. Translate, Scale and Rotate are TRS calls
 * with neutral values for the parts they leave out, and the matrix product chains the results, the
 * right-hand factor acting first. Points and directions then go through the Multiply methods,
 * which differ in whether translation and the perspective divide take part. TryInvert gives the
 * way back and tells the caller when there is none, while Inverse turns that case into a zero
 * matrix. The operators and factories return new values and leave their operands unchanged.
 */
namespace Brisa.Engine.Maths;

/// <summary>A 4×4 float matrix acting on column vectors (M * v); fields are M{row}{column}.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// M03, M13 and M23 hold the translation, and TRS leaves the bottom row at 0, 0, 0, 1. A
    /// default instance is all zeros, not the identity.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    public static Matrix4x4 Identity => new() { M00 = 1, M11 = 1, M22 = 1, M33 = 1 };
    public static Matrix4x4 Zero => default;

    /// <summary>Element by row and column, 0..3 each.</summary>
    public float this[int row, int column]
    {
        readonly get => row switch
        {
            0 => column switch { 0 => M00, 1 => M01, 2 => M02, 3 => M03, _ => throw Bad(row, column) },
            1 => column switch { 0 => M10, 1 => M11, 2 => M12, 3 => M13, _ => throw Bad(row, column) },
            2 => column switch { 0 => M20, 1 => M21, 2 => M22, 3 => M23, _ => throw Bad(row, column) },
            3 => column switch { 0 => M30, 1 => M31, 2 => M32, 3 => M33, _ => throw Bad(row, column) },
            _ => throw Bad(row, column),
        };
        set
        {
            // Flattens the pair in row order: row 2, column 1 gives 2 * 4 + 1 = 9, the slot of
            // M21.
            switch (row * 4 + column)
            {
                case 0: M00 = value; break;
                case 1: M01 = value; break;
                case 2: M02 = value; break;
                case 3: M03 = value; break;
                case 4: M10 = value; break;
                case 5: M11 = value; break;
                case 6: M12 = value; break;
                case 7: M13 = value; break;
                case 8: M20 = value; break;
                case 9: M21 = value; break;
                case 10: M22 = value; break;
                case 11: M23 = value; break;
                case 12: M30 = value; break;
                case 13: M31 = value; break;
                case 14: M32 = value; break;
                case 15: M33 = value; break;
                default: throw Bad(row, column);
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the switch arms can use it in throw
    /// expressions. The row is tested first: (1, 7) blames the column, (5, 7) blames the row.
    /// </summary>
    private static ArgumentOutOfRangeException Bad(int row, int column) =>
        new(row is < 0 or > 3 ? nameof(row) : nameof(column), $"matrix index ({row}, {column}) is outside 0..3");

    /// <summary>Translation, then rotation, then scale applied to a point: T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion r, Vector3 s)
    {
        // The terms below give a pure rotation only for a unit quaternion; any other length would
        // leak into the scale. A zero quaternion becomes the identity here.
        var q = r.Normalized;
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Each rotation column is multiplied by one scale component, which is what makes scale act
        // before rotation. A 90° turn around Y has y = w = 0.7071, so M02 = 2 * 0.5 * s.Z and M22
        // = 0: the Z axis lands on X with length s.Z.
        var m = new Matrix4x4
        {
            M00 = (1 - 2 * (y * y + z * z)) * s.X, M01 = 2 * (x * y - w * z) * s.Y, M02 = 2 * (x * z + w * y) * s.Z, M03 = t.X,
            M10 = 2 * (x * y + w * z) * s.X, M11 = (1 - 2 * (x * x + z * z)) * s.Y, M12 = 2 * (y * z - w * x) * s.Z, M13 = t.Y,
            M20 = 2 * (x * z - w * y) * s.X, M21 = 2 * (y * z + w * x) * s.Y, M22 = (1 - 2 * (x * x + y * y)) * s.Z, M23 = t.Z,
            M33 = 1,
        };
        return m;
    }

    /// <summary>
    /// The identity rotation and unit scale reduce the upper 3×3 block to the identity, leaving
    /// just the last column to act.
    /// </summary>
    public static Matrix4x4 Translate(Vector3 t) => TRS(t, Quaternion.Identity, Vector3.One);
    public static Matrix4x4 Scale(Vector3 s) => TRS(Vector3.Zero, Quaternion.Identity, s);
    public static Matrix4x4 Rotate(Quaternion r) => TRS(Vector3.Zero, r, Vector3.One);

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        // Each element is row r of a times column c of b. Order matters: (a * b) * v equals a * (b
        // * v) up to rounding, so b acts on the vector first.
        var m = new Matrix4x4();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                m[r, c] = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c];
        return m;
    }

    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    /// <summary>Transforms a point by the affine part (no perspective divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a point with the perspective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // W = 1 lets the last column, the translation, take part in the product.
        var v = this * new Vector4(p.X, p.Y, p.Z, 1);
        // With W = 0 there is nothing to divide by, so the undivided coordinates are returned. For
        // a matrix made by TRS, W is 1 and the result matches MultiplyPoint3x4.
        return v.W == 0f ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X / v.W, v.Y / v.W, v.Z / v.W);
    }

    /// <summary>Transforms a direction (ignores translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    public readonly Matrix4x4 Transpose
    {
        get
        {
            // Written into a separate matrix, so no element is overwritten before it is read. For
            // a pure rotation the transpose is also the inverse.
            var m = new Matrix4x4();
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    m[c, r] = this[r, c];
            return m;
        }
    }

    public readonly float Determinant
    {
        get
        {
            // The s terms are 2×2 determinants of rows 0 and 1, the c terms those of rows 2 and 3;
            // pairing complementary columns gives the full determinant. For Scale(2, 3, 4), s0 =
            // 6, c5 = 4 and the other products vanish, giving 24. TryInvert repeats these
            // formulas, so a change here must be made there too.
            float s0 = M00 * M11 - M10 * M01, s1 = M00 * M12 - M10 * M02, s2 = M00 * M13 - M10 * M03;
            float s3 = M01 * M12 - M11 * M02, s4 = M01 * M13 - M11 * M03, s5 = M02 * M13 - M12 * M03;
            float c5 = M22 * M33 - M32 * M23, c4 = M21 * M33 - M31 * M23, c3 = M21 * M32 - M31 * M22;
            float c2 = M20 * M33 - M30 * M23, c1 = M20 * M32 - M30 * M22, c0 = M20 * M31 - M30 * M21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>Inverts the matrix; false (and a zero matrix) when it is singular.</summary>
    public readonly bool TryInvert(out Matrix4x4 inverse)
    {
        // Same 2×2 determinants as in Determinant, kept in locals because the inverse's elements
        // reuse them.
        float s0 = M00 * M11 - M10 * M01, s1 = M00 * M12 - M10 * M02, s2 = M00 * M13 - M10 * M03;
        float s3 = M01 * M12 - M11 * M02, s4 = M01 * M13 - M11 * M03, s5 = M02 * M13 - M12 * M03;
        float c5 = M22 * M33 - M32 * M23, c4 = M21 * M33 - M31 * M23, c3 = M21 * M32 - M31 * M22;
        float c2 = M20 * M33 - M30 * M23, c1 = M20 * M32 - M30 * M22, c0 = M20 * M31 - M30 * M21;
        float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        // The limit is absolute, not relative to the element sizes: a uniform scale of 0.00001 has
        // determinant 1e-15 and counts as singular.
        if (MathF.Abs(det) < 1e-12f) { inverse = Zero; return false; }
        float k = 1f / det;
        // The adjugate (transposed cofactors) times 1 / det. For Scale(2, 3, 4), M00 = M11 * c5 /
        // det = 3 * 4 / 24 = 0.5, which undoes the factor 2.
        inverse = new Matrix4x4
        {
            M00 = (M11 * c5 - M12 * c4 + M13 * c3) * k,
            M01 = (-M01 * c5 + M02 * c4 - M03 * c3) * k,
            M02 = (M31 * s5 - M32 * s4 + M33 * s3) * k,
            M03 = (-M21 * s5 + M22 * s4 - M23 * s3) * k,
            M10 = (-M10 * c5 + M12 * c2 - M13 * c1) * k,
            M11 = (M00 * c5 - M02 * c2 + M03 * c1) * k,
            M12 = (-M30 * s5 + M32 * s2 - M33 * s1) * k,
            M13 = (M20 * s5 - M22 * s2 + M23 * s1) * k,
            M20 = (M10 * c4 - M11 * c2 + M13 * c0) * k,
            M21 = (-M00 * c4 + M01 * c2 - M03 * c0) * k,
            M22 = (M30 * s4 - M31 * s2 + M33 * s0) * k,
            M23 = (-M20 * s4 + M21 * s2 - M23 * s0) * k,
            M30 = (-M10 * c3 + M11 * c1 - M12 * c0) * k,
            M31 = (M00 * c3 - M01 * c1 + M02 * c0) * k,
            M32 = (-M30 * s3 + M31 * s1 - M32 * s0) * k,
            M33 = (M20 * s3 - M21 * s1 + M22 * s0) * k,
        };
        return true;
    }

    /// <summary>The inverse, or a zero matrix when the matrix is singular.</summary>
    public readonly Matrix4x4 Inverse => TryInvert(out var m) ? m : Zero;

    /// <summary>
    /// Reads the column where TRS stores t, which is also where MultiplyPoint3x4 sends the origin.
    /// </summary>
    public readonly Vector3 GetPosition() => new(M03, M13, M23);

    /// <summary>
    /// Exact comparison by float.Equals, so NaN matches NaN. The == operator uses it too and has no
    /// tolerance, unlike == on the vector types.
    /// </summary>
    public readonly bool Equals(Matrix4x4 o)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (!this[r, c].Equals(o[r, c])) return false;
        return true;
    }
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);
    /// <summary>
    /// Hashes just the diagonal and the translation. Equal matrices still get equal hashes; those
    /// differing only elsewhere, say in M01, collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(M00, M11, M22, M33, M03, M13, M23);
    public override readonly string ToString() =>
        $"[{M00:F3} {M01:F3} {M02:F3} {M03:F3}; {M10:F3} {M11:F3} {M12:F3} {M13:F3}; {M20:F3} {M21:F3} {M22:F3} {M23:F3}; {M30:F3} {M31:F3} {M32:F3} {M33:F3}]";
}
