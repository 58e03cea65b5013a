/*
 * Covers the Diffie-Hellman key agreement and the two things it rests on: the probable-prime test
 * and the Base64 form in which big integers travel. SharedKeyMaker supplies an instance with the
 * configured prime, and GenerateKeyPair has to run before its keys are used. Numbers appear in the
 * theory data as decimal text and are parsed in the tests.
 */
using System.Globalization;
using System.Numerics;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

public class KeyAgreementTests
{
    /// <summary>
    /// Both Mersenne numbers are prime, so their product below is a composite without small
    /// factors, which trial division by small primes would not expose.
    /// </summary>
    private static readonly BigInteger M61 = (BigInteger.One << 61) - 1;
    private static readonly BigInteger M127 = (BigInteger.One << 127) - 1;

    /// <summary>
    /// Carmichael numbers such as 561 = 3 * 11 * 17 pass the plain Fermat test for every base
    /// coprime to them, so these rows demand a stronger test.
    /// </summary>
    public static TheoryData<string, bool> Numbers => new()
    {
        { "2", true }, { "3", true }, { "7919", true },
        { M61.ToString(CultureInfo.InvariantCulture), true }, { M127.ToString(CultureInfo.InvariantCulture), true },
        { ((BigInteger.One << 256) - 189).ToString(CultureInfo.InvariantCulture), true },
        { "0", false }, { "1", false }, { "4", false },
        { "561", false }, { "1105", false }, { "2465", false },   // Carmichael numbers
        { "3215031751", false },                                  // strong pseudoprime to bases 2, 3, 5 and 7
        { (M61 * M127).ToString(CultureInfo.InvariantCulture), false },
        { ((BigInteger.One << 128) + 1).ToString(CultureInfo.InvariantCulture), false },     // a composite Fermat number
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Probable_prime_test_separates_primes_from_composites(string number, bool prime)
    {
        Assert.Equal(prime, ProbablePrime.IsProbablePrime(BigInteger.Parse(number, CultureInfo.InvariantCulture), 30));
    }

    [Fact]
    public void Configured_prime_is_a_256_bit_prime()
    {
        var dh = SharedKeyMaker.CreateDiffieHellman();
        Assert.Equal(256, dh.Prime.GetBitLength());
        Assert.True(ProbablePrime.IsProbablePrime(dh.Prime, 30));
    }

    [Fact]
    public void Both_sides_reach_the_same_secret()
    {
        var client = SharedKeyMaker.CreateDiffieHellman();
        var server = SharedKeyMaker.CreateDiffieHellman();
        client.GenerateKeyPair();
        server.GenerateKeyPair();
        Assert.NotEqual(client.PublicKeyBase64, server.PublicKeyBase64);
        // Each side raises the other's public key to its own private key: (7^b)^a and (7^a)^b are
        // equal modulo the shared prime.
        Assert.Equal(client.ComputeSecretBase64(server.PublicKeyBase64), server.ComputeSecretBase64(client.PublicKeyBase64));

        var x = DiffieHellman.FromBase64(client.PrivateKeyBase64);
        // The private exponent is itself a 256-bit prime, not just any random number below the
        // modulus.
        Assert.Equal(256, x.GetBitLength());
        Assert.True(ProbablePrime.IsProbablePrime(x, 30));
        Assert.Equal(BigInteger.ModPow(7, x, client.Prime), client.PublicKey);
    }

    [Fact]
    public void Public_text_is_public_prime_and_generator_without_leading_zeros()
    {
        var dh = SharedKeyMaker.CreateDiffieHellman();
        dh.GenerateKeyPair();
        var parts = dh.PublicText.Split(',');
        // Base64 has no comma, so the split gives exactly three parts. "Bw==" is the byte 7, the
        // generator.
        Assert.Equal([dh.PublicKeyBase64, SessionSettings.Current.DhPrime, "Bw=="], parts);
        Assert.Equal("/w==", DiffieHellman.ToBase64(255));
        Assert.Equal("AQA=", DiffieHellman.ToBase64(256));
        Assert.NotEqual(0, Convert.FromBase64String(parts[0])[0]);
    }

    /// <summary>
    /// The bytes are big-endian and unsigned: 256 is 01 00, hence "AQA=". A signed form would put a
    /// zero byte before 128 and give "AIA=" instead of "gA==".
    /// </summary>
    public static TheoryData<string, string> BigIntegerTexts => new()
    {
        { "0", "" },
        { "1", "AQ==" },
        { "255", "/w==" },
        { "256", "AQA=" },
        { "128", "gA==" },                       // top bit set: no sign byte in front
        { "4294967295", "/////w==" },
        { ((BigInteger.One << 255) + 5).ToString(CultureInfo.InvariantCulture), "gAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAU=" },
    };

    [Theory]
    [MemberData(nameof(BigIntegerTexts))]
    public void Big_integers_travel_as_unsigned_bytes_without_leading_zeros_and_parse_back(string number, string base64)
    {
        var value = BigInteger.Parse(number, CultureInfo.InvariantCulture);
        Assert.Equal(base64, DiffieHellman.ToBase64(value));
        Assert.Equal(value, DiffieHellman.FromBase64(base64));
    }

    [Fact]
    public void Negative_numbers_have_no_text_and_leading_zero_bytes_still_parse()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DiffieHellman.ToBase64(-1));
        // "AAD/" is the bytes 00 00 FF. Writing never pads, but reading has to tolerate it.
        Assert.Equal(new BigInteger(255), DiffieHellman.FromBase64("AAD/"));   // a peer that pads is still read
        Assert.Equal(BigInteger.Zero, DiffieHellman.FromBase64("AA=="));
    }

    /// <summary>
    /// A peer value of 0 or 1 stays 0 or 1 under any exponent, so the secret would be known without
    /// either private key. Text that cannot be decoded must fail with the same exception type.
    /// </summary>
    [Theory]
    [InlineData("AQ==")]    // 1
    [InlineData("AA==")]    // 0
    [InlineData("")]        // 0 without bytes
    [InlineData("*")]       // not Base64
    public void Peer_values_that_would_leak_or_fix_the_secret_are_refused(string peer)
    {
        var dh = SharedKeyMaker.CreateDiffieHellman();
        dh.GenerateKeyPair();
        Assert.Throws<InvalidDataException>(() => dh.ComputeSecretBase64(peer));
        // The prime minus one is congruent to -1, so its powers can only be 1 or itself. It
        // depends on the configured prime and so is computed here, not listed as a case.
        Assert.Throws<InvalidDataException>(() => dh.ComputeSecretBase64(DiffieHellman.ToBase64(dh.Prime - 1)));
    }
}
