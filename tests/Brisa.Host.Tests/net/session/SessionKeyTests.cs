/*
 * Checks the key exchange and the cipher that uses its result. Each side combines its private key
 * with the other's public key, and the MD5 of the shared secret, in Base64, becomes the AES key
 * for Crypto. The tests play the server with the same helpers, recompute the key by plain
 * arithmetic, or compare with fixed ciphertexts.
 */
using System.Numerics;
using System.Security.Cryptography;
using Brisa.Host.Net.Protocol;
using Brisa.Lua;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

public class SessionKeyTests
{
    [Fact]
    public void GenerateSecretKey_answers_once_per_key_pair()
    {
        var pc = new MarloClient();
        var server = SharedKeyMaker.CreateDiffieHellman();
        server.GenerateKeyPair();
        // No client key pair exists yet, so there is nothing to combine with the server's key.
        Assert.Equal("", pc.GenerateSecretKey(server.PublicKeyBase64));

        pc.GenerateClientKey(out var priv, out var pub);
        // The public text is three Base64 parts joined by commas: first the public key that
        // belongs to priv, then the prime the server also uses, then a fixed value.
        var parts = pub.Split(',');
        Assert.Equal([DiffieHellman.ToBase64(server.Prime), "Bw=="], parts[1..]);
        Assert.Equal(SharedKeyMaker.GenerateClientPublicKey(priv), parts[0]);
        Assert.Equal(server.ComputeSecretBase64(parts[0]), pc.GenerateSecretKey(server.PublicKeyBase64));
        // The first successful call uses up the key pair, so the same server key gives nothing
        // now.
        Assert.Equal("", pc.GenerateSecretKey(server.PublicKeyBase64));
    }

    [Fact]
    public void Scripts_get_key_pairs_as_multiple_results()
    {
        using var lua = new LuaEnv();
        // The out parameters of GenerateClientKey reach Lua as extra return values.
        // SharedKeyMaker's version gives the bare public key, while the client's gives the
        // three-part text.
        var r = lua.DoString("""
            local pc = CS.Marlo.MarloLib.MarloClient()
            local priv, pub = pc:GenerateClientKey()
            local p2, pub2 = CS.SharedKeyMaker.GenerateClientKey()
            return priv, pub, CS.SharedKeyMaker.GenerateClientPublicKey(p2) == pub2
            """);
        Assert.Matches("^[A-Za-z0-9+/=]+$", (string)r[0]!);
        Assert.Equal(3, ((string)r[1]!).Split(',').Length);
        Assert.Equal(true, r[2]);
    }

    [Fact]
    public void Both_sides_of_GetSharedKey_agree_on_the_md5_of_the_secret()
    {
        SharedKeyMaker.GenerateClientKey(out var a, out var publicA);
        var b = SharedKeyMaker.GenerateClientPrivateKey();
        var publicB = SharedKeyMaker.GenerateClientPublicKey(b);
        var key = SharedKeyMaker.GetSharedKey(a, publicB);
        Assert.Equal(key, SharedKeyMaker.GetSharedKey(b, publicA));

        var prime = SharedKeyMaker.CreateDiffieHellman().Prime;
        // Raises B's public key to A's private key modulo the prime, without GetSharedKey. The
        // secret is hashed as unsigned big-endian bytes, so a sign byte or the other byte order
        // would give a different key.
        var secret = BigInteger.ModPow(DiffieHellman.FromBase64(publicB), DiffieHellman.FromBase64(a), prime);
#pragma warning disable CA5351 // the key the servers derive
        Assert.Equal(Convert.ToBase64String(MD5.HashData(secret.ToByteArray(true, true))), key);
#pragma warning restore CA5351
        // Two separate instances show that decrypting needs only the key and no state from the
        // encrypting side. An MD5 hash is 16 bytes, just the key length Crypto accepts.
        Assert.Equal("hi", new Crypto(key).AESDecrypt(new Crypto(key).AESEncrypt("hi")));
    }

    /// <summary>
    /// A public key of 1 would make the secret 1 whatever the private key is. Text that does not
    /// decode is reported with the same exception type.
    /// </summary>
    [Theory]
    [InlineData("AQ==")]  // 1, outside 2..p-2
    [InlineData("%%")]    // not Base64
    public void GetSharedKey_refuses_bad_server_keys(string serverKey)
    {
        var priv = SharedKeyMaker.GenerateClientPrivateKey();
        Assert.Throws<InvalidDataException>(() => SharedKeyMaker.GetSharedKey(priv, serverKey));
    }

    /// <summary>
    /// With the IV taken from the key, equal text gives equal ciphertext, so exact strings can be
    /// compared. The second text is 14 bytes in UTF-8, as ö takes two, and fits one padded 16-byte
    /// block.
    /// </summary>
    [Theory]
    // reference ciphertexts from an independent AES-128-CBC implementation, with IV = key
    [InlineData("ABEiM0RVZneImaq7zN3u/w==", "hello", "0/tPQ+t8W8g0gnkxZnq2zQ==")]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==", "{\"k\":\"wörld\"}", "oiMdjDYSAB+NSJ7qzkgliA==")]
    public void Crypto_matches_reference_ciphertexts(string key, string text, string cipher)
    {
        var crypto = new Crypto(key);
        Assert.Equal(cipher, crypto.AESEncrypt(text));
        Assert.Equal(text, crypto.AESDecrypt(cipher));
    }

    /// <summary>
    /// The last row decrypts the second reference ciphertext with the first row's key, which has to
    /// fail and not return garbled text.
    /// </summary>
    [Theory]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==", "not base64!", typeof(InvalidDataException))]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==", "AAECAwQFBgcICQoLDA0O", typeof(InvalidDataException))]   // 15 bytes: not whole blocks
    [InlineData("ABEiM0RVZneImaq7zN3u/w==", "oiMdjDYSAB+NSJ7qzkgliA==", typeof(InvalidDataException))] // another key
    public void Crypto_reports_input_it_cannot_decrypt(string key, string input, Type error) =>
        Assert.Throws(error, () => new Crypto(key).AESDecrypt(input));

    /// <summary>
    /// The constructor checks the key, so a bad one fails before any text is handled, with
    /// ArgumentException even when the Base64 is broken.
    /// </summary>
    [Theory]
    [InlineData("AAEC")]          // 3 bytes
    [InlineData("@@@@")]          // not Base64
    public void Crypto_refuses_keys_that_are_not_16_bytes(string key) =>
        Assert.Throws<ArgumentException>(() => new Crypto(key));
}
