/*
 * Checks the RC4 text cipher against fixed ciphertexts and at the edges of its input. The tests go
 * through the string API, where text and key are strings and the ciphertext is hex or Base64 text
 * according to an encoder mode. They use either the shared RC4Crypto.RC4 or a new object with its
 * own Key, and expect no cipher state to carry over between calls.
 */
namespace Brisa.Host.Tests.Net.Protocol;

public class RC4CryptoTests
{
    [Theory]
    [InlineData("Key", "Plaintext", "BBF316E8D940AF0AD3")]
    [InlineData("Wiki", "pedia", "1021BF0420")]
    [InlineData("Secret", "Attack at dawn", "459448701A190F4FA514250A38D4")]
    // RFC 6229 keystreams (encrypting zero bytes), 40-bit and 128-bit keys, offset 0
    [InlineData("\u0001\u0002\u0003\u0004\u0005", "\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0", "B2396305F03DC027CCC3524A0A1118A8")]
    [InlineData("\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F\u0010",
        "\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0", "9AC7CC9A609D1EF7B2932899CDE41B97")]
    public void Matches_published_vectors_in_both_text_modes(string key, string plain, string hex)
    {
        var rc4 = RC4Crypto.RC4;
        Assert.Equal(hex, rc4.Encrypt(plain, key, EncoderMode.HexEncoder));
        Assert.Equal(plain, rc4.Decrypt(hex, key, EncoderMode.HexEncoder));
        // The vectors are kept as hex, so the Base64 expectation is derived from the same bytes:
        // the 9 bytes of BBF316E8D940AF0AD3 become 12 characters. Encrypt without a mode must
        // return exactly this, which pins Base64 as its default.
        var base64 = Convert.ToBase64String(Convert.FromHexString(hex));
        Assert.Equal(base64, rc4.Encrypt(plain, key));
        Assert.Equal(plain, rc4.Decrypt(base64, key, EncoderMode.Base64Encoder));
    }

    [Theory]
    [InlineData("BBF")]        // odd length
    [InlineData("bbf316")]     // lower case
    [InlineData("BBG316")]
    [InlineData("BB F3")]
    public void Hex_input_outside_the_alphabet_decodes_to_nothing(string hex)
    {
        Assert.Null(RC4Crypto.HexToByte(hex));
        // Decrypt hands the failed decoding on as null, so callers have to test the result rather
        // than catch an exception.
        Assert.Null(RC4Crypto.RC4.Decrypt(hex, "Key", EncoderMode.HexEncoder));
    }

    [Fact]
    public void Empty_text_stays_empty_and_an_empty_key_means_the_object_key()
    {
        var rc4 = new RC4Crypto { Key = "Key" };
        Assert.Equal("", rc4.Encrypt("", "Key"));
        Assert.Equal("", rc4.Decrypt("", "Key"));
        // The empty key argument falls back to Key, so the ciphertext equals the first published
        // vector for "Key".
        Assert.Equal("BBF316E8D940AF0AD3", rc4.Encrypt("Plaintext", "", EncoderMode.HexEncoder));
        Assert.Null(rc4.Decrypt("*not base64*"));
    }

    [Fact]
    public void Every_call_starts_a_fresh_keystream()
    {
        var rc4 = RC4Crypto.RC4;
        // RC4 permutes its state as it runs, so a state kept from the first call would make the
        // second ciphertext differ.
        Assert.Equal(rc4.Encrypt("same text", "k"), rc4.Encrypt("same text", "k"));
        Assert.Equal("wörld ✓", rc4.Decrypt(rc4.Encrypt("wörld ✓", "k"), "k"));
    }
}
