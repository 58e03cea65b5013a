namespace Brisa.Engine.Maths;

/// <summary>Deterministic 2D gradient noise with values in [0, 1].</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle so the noise is the same on every run.
        var p = new byte[512];
        var rng = new Random(20240611);
        var basis = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        rng.Shuffle(basis);
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    /// <summary>Noise at (x, y), in [0, 1]; 0.5 at integer lattice points.</summary>
    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = Perm[Perm[X] + Y], ab = Perm[Perm[X] + Y + 1], ba = Perm[Perm[X + 1] + Y], bb = Perm[Perm[X + 1] + Y + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Unit gradients keep the raw value within ±√2/2, so the remap stays inside [0, 1].
        float n = Lerp(x1, x2, v);
        return Mathf.Clamp01((n + 1f) * 0.5f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y)
    {
        const float k = 0.70710678f;
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * k,
            5 => (-x + y) * k,
            6 => (x - y) * k,
            _ => (-x - y) * k,
        };
    }
}
