using System.Numerics;

namespace Brisa.Host.Net.Protocol;

/// <summary>
/// One side of a Diffie-Hellman agreement in a fixed group. Big integers travel as Base64 of their
/// unsigned big-endian bytes without leading zero bytes.
/// </summary>
public sealed class DiffieHellman
{
    /// <summary>Bits of a private exponent.</summary>
    public const int PrivateKeyBits = 256;

    /// <summary>Miller-Rabin rounds for the private exponent.</summary>
    public const int PrimeConfidence = 30;

    private BigInteger privateKey;

    public DiffieHellman(BigInteger prime, BigInteger generator)
    {
        Prime = prime;
        Generator = generator;
    }

    public BigInteger Prime { get; }
    public BigInteger Generator { get; }
    public BigInteger PublicKey { get; private set; }

    /// <summary>Draws a new private exponent (a random probable prime) and its public value g^x mod p.</summary>
    public void GenerateKeyPair()
    {
        privateKey = ProbablePrime.Random(PrivateKeyBits, PrimeConfidence);
        PublicKey = BigInteger.ModPow(Generator, privateKey, Prime);
    }

    public string PrivateKeyBase64 => ToBase64(privateKey);
    public string PublicKeyBase64 => ToBase64(PublicKey);

    /// <summary>"public,prime,generator", each in Base64.</summary>
    public string PublicText => $"{ToBase64(PublicKey)},{ToBase64(Prime)},{ToBase64(Generator)}";

    /// <summary>Base64 of (other public)^x mod p; a peer value outside 2..p-2 is refused.</summary>
    public string ComputeSecretBase64(string otherPublicBase64)
    {
        if (privateKey.IsZero)
            throw new InvalidOperationException("no key pair has been generated");
        var other = FromBase64(otherPublicBase64);
        if (other < 2 || other > Prime - 2)
            throw new InvalidDataException("peer public key is outside 2..p-2");
        return ToBase64(BigInteger.ModPow(other, privateKey, Prime));
    }

    /// <summary>Base64 of the unsigned big-endian bytes, no leading zero byte (so zero is "").</summary>
    public static string ToBase64(BigInteger value)
    {
        if (value.Sign < 0)
            throw new ArgumentOutOfRangeException(nameof(value), value, "a negative number has no unsigned bytes");
        // The runtime writes zero as one zero byte; the rule leaves no byte at all.
        return value.IsZero ? "" : Convert.ToBase64String(value.ToByteArray(isUnsigned: true, isBigEndian: true));
    }

    /// <summary>The unsigned big-endian integer of Base64 text.</summary>
    public static BigInteger FromBase64(string text)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { throw new InvalidDataException($"big integer text of {text.Length} characters is not Base64"); }
        return new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
    }
}
