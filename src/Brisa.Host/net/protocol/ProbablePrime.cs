/*
 * Draws random odd candidates of a set bit length and tests them until one passes. The test
 * divides by a table of small primes first, which rejects many composites cheaply, then runs
 * Miller-Rabin rounds with bases from RandomBelow. The table is built once at type initialization
 * and only read afterwards, so calls share no changing state.
 */
using System.Numerics;
using System.Security.Cryptography;

namespace Brisa.Host.Net.Protocol;

/// <summary>Miller-Rabin probable primes drawn from the cryptographic random source.</summary>
public static class ProbablePrime
{
    private static readonly int[] SmallPrimes = SievePrimes(2000);

    /// <summary>
    /// Miller-Rabin with <paramref name="confidence"/> random bases; a composite passes with
    /// probability at most 4^-confidence.
    /// </summary>
    public static bool IsProbablePrime(BigInteger n, int confidence)
    {
        if (n < 2)
            return false;
        foreach (int p in SmallPrimes)
        {
            // Equality comes before divisibility, or 7 would be rejected as a multiple of itself.
            if (n == p)
                return true;
            if (n % p == 0)
                return false;
        }
        // Here n is odd and above 2000; it is split as n - 1 = d * 2^s with d odd, so 2017 gives d
        // = 63, s = 5.
        var d = n - 1;
        int s = 0;
        while (d.IsEven)
        {
            d >>= 1;
            s++;
        }
        for (int round = 0; round < confidence; round++)
        {
            // Bases lie in 2..n-2, since 1 and n - 1 pass for every odd n.
            var x = BigInteger.ModPow(RandomBelow(n - 3) + 2, d, n);
            if (x.IsOne || x == n - 1)
                continue;
            bool witness = true;
            // Reaching n - 1 within s - 1 squarings clears this base; otherwise n is certainly
            // composite.
            for (int r = 1; r < s && witness; r++)
            {
                x = BigInteger.ModPow(x, 2, n);
                witness = x != n - 1;
            }
            if (witness)
                return false;
        }
        return true;
    }

    /// <summary>A random probable prime of exactly <paramref name="bits"/> bits.</summary>
    public static BigInteger Random(int bits, int confidence)
    {
        if (bits < 2)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "a prime needs at least 2 bits");
        var bytes = new byte[(bits + 7) / 8];
        int topBit = (bits - 1) % 8;
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            // For 12 bits, topBit is 3: mask 0x0F drops the excess bits, then 0x08 fixes the
            // length.
            bytes[0] &= (byte)((1 << (topBit + 1)) - 1);
            bytes[0] |= (byte)(1 << topBit);
            bytes[^1] |= 1;
            var candidate = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
            if (IsProbablePrime(candidate, confidence))
                return candidate;
        }
    }

    /// <summary>A uniform random integer in [0, bound).</summary>
    public static BigInteger RandomBelow(BigInteger bound)
    {
        // The bound must be positive, or no draw could end the loop. For 1000, mask 0x03 gives
        // 0..1023, and 1000 or more is redrawn, because a remainder would favour small values.
        var bytes = new byte[bound.GetByteCount(isUnsigned: true)];
        int excessBits = bytes.Length * 8 - (int)bound.GetBitLength();
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            bytes[0] &= (byte)(0xFF >> excessBits);
            var value = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
            if (value < bound)
                return value;
        }
    }

    private static int[] SievePrimes(int limit)
    {
        var composite = new bool[limit];
        var primes = new List<int>();
        for (int i = 2; i < limit; i++)
        {
            if (composite[i])
                continue;
            primes.Add(i);
            for (int k = i * i; k < limit; k += i)
                composite[k] = true;
        }
        return [.. primes];
    }
}
