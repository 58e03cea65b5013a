/*
 * Tests the byte transforms at two levels. DataTransforms.Des is called directly with known
 * vectors to fix the cipher's output, and `load_data_from_transform` is called from Lua to cover
 * modes, paddings, key sources and refusals. In the Lua calls transform 1 encrypts, 2 decrypts and
 * 4 reads hex text; the last two arguments are the numeric values of .NET's CipherMode and
 * PaddingMode. Refused input gives no result and one logged error, and the module must go on
 * working afterwards.
 */
using System.Security.Cryptography;
using Brisa.Host.Data;

namespace Brisa.Host.Tests.Data;

/// <summary>DES with the key as IV, in the platform's mode and padding numbers; refusals come back as nothing.</summary>
[Collection(DataCollection.Name)]
public sealed class DataTransformTests : IDisposable
{
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    // Published DES vectors: the classic worked example, and FIPS 81's ECB example.
    [Theory]
    [InlineData("133457799BBCDFF1", "0123456789ABCDEF", "85E813540F0AB405")]
    [InlineData("0123456789ABCDEF", "4E6F772069732074", "3FA40E8A984D4815")]
    public void Ecb_matches_the_published_vectors(string key, string plain, string cipher)
    {
        // The vectors are exactly one 8-byte block, so padding is off; with padding on, a further
        // block would be added and the comparison would fail.
        Assert.Equal(cipher, Convert.ToHexString(DataTransforms.Des(Convert.FromHexString(plain), Convert.FromHexString(key), CipherMode.ECB, PaddingMode.None, encrypt: true)));
        Assert.Equal(plain, Convert.ToHexString(DataTransforms.Des(Convert.FromHexString(cipher), Convert.FromHexString(key), CipherMode.ECB, PaddingMode.None, encrypt: false)));
    }

    [Fact]
    public void Cbc_uses_the_key_as_initialisation_vector()
    {
        // With IV = key, CBC's first block enciphers plain XOR key: a plain block of (vector XOR key) gives the vector's cipher.
        var key = Convert.FromHexString("133457799BBCDFF1");
        // Only the first of the two blocks is XORed with the key; its first byte becomes 01 ^ 13 =
        // 12. CBC XORs it with the IV, which is the key again, and so enciphers the vector's own
        // 01.
        var plain = Convert.FromHexString("0123456789ABCDEF0123456789ABCDEF");
        for (int i = 0; i < 8; i++) plain[i] ^= key[i];
        var cipher = DataTransforms.Des(plain, key, CipherMode.CBC, PaddingMode.None, encrypt: true);
        // The known vector covers only the first 8 bytes. The second block is chained to the first
        // one's cipher, so the round trip below is what checks it.
        Assert.Equal("85E813540F0AB405", Convert.ToHexString(cipher, 0, 8));
        Assert.Equal(plain, DataTransforms.Des(cipher, key, CipherMode.CBC, PaddingMode.None, encrypt: false));
    }

    [Fact]
    public void Every_supported_mode_and_padding_round_trips_through_the_module()
    {
        // Modes 1, 2 and 4 are CBC, ECB and CFB; paddings 1 to 5 are None, PKCS7, Zeros, ANSIX923
        // and ISO10126. Without padding the text must fill whole blocks, so a 16-byte one is used.
        // The other text has 18 bytes and zero padding extends it to 24, hence the six extra 00
        // bytes expected after decryption. A nil result is recorded by the first check and then
        // skipped, so the remaining combinations still run.
        world.Checks("""
            local key = "8bytekey"
            for _, mode in ipairs({1, 2, 4}) do
              for _, padding in ipairs({1, 2, 3, 4, 5}) do
                local text = padding == 1 and "sixteen bytes!!!" or "an odd length text"
                local plain = block_of(text)
                local sealed = dm.load_data_from_transform(plain, nil, nil, 1, key, nil, mode, padding)
                local opened = dm.load_data_from_transform(sealed, nil, nil, 2, key, nil, mode, padding)
                local name = "mode " .. mode .. " padding " .. padding
                check(name .. " gives data", sealed ~= nil and opened ~= nil, true)
                if sealed == nil or opened == nil then goto next end
                check(name .. " changes the bytes", block_hex(sealed) ~= block_hex(plain), true)
                -- Zero padding cannot be told from data, so the block comes back with its padding (CFB's 8-bit blocks need none).
                local want = block_hex(plain)
                if padding == 3 and mode ~= 4 then want = want .. "000000000000" end
                check(name, block_hex(opened), want)
                ::next::
              end
            end
            -- The key may also come from memory: a block's address and a byte count.
            local keyBlock = block_of(key)
            local address = dm.lock_data(keyBlock)
            local byString = dm.load_data_from_transform(block_of("sixteen bytes!!!"), nil, nil, 1, key)
            local byAddress = dm.load_data_from_transform(block_of("sixteen bytes!!!"), nil, nil, 1, address, 8)
            check("key from memory", block_hex(byAddress), block_hex(byString))
            """);
    }

    [Fact]
    public void What_the_cipher_refuses_returns_nothing_and_logs()
    {
        // Modes 3 and 5 are OFB and CTS. The key of eight 01 bytes is one of DES's known weak
        // keys, which .NET rejects. Five bytes with padding None do not fill a block, and a key
        // given as an address needs a byte count because an address carries no length. The last
        // call is valid and shows that the refusals left nothing broken.
        world.Checks("""
            local data = block_of("sixteen bytes!!!")
            local odd = block_of("five!")
            local key = "8bytekey"
            check("OFB", count(dm.load_data_from_transform(data, nil, nil, 1, key, nil, 3, 2)), 0)
            check("CTS", count(dm.load_data_from_transform(data, nil, nil, 1, key, nil, 5, 2)), 0)
            check("weak key", count(dm.load_data_from_transform(data, nil, nil, 1, "\1\1\1\1\1\1\1\1", nil, 1, 2)), 0)
            check("7-byte key", count(dm.load_data_from_transform(data, nil, nil, 1, "7bytes!", nil, 1, 2)), 0)
            check("unpadded odd length", count(dm.load_data_from_transform(odd, nil, nil, 1, key, nil, 1, 1)), 0)
            check("key length missing", count(dm.load_data_from_transform(data, nil, nil, 1, dm.lock_data(data))), 0)
            check("still working", count(dm.load_data_from_transform(data, nil, nil, 1, key, nil, 1, 2)), 1)
            """);
        // Six refusals must give exactly six errors, so none is silent and none is logged twice;
        // the valid call adds nothing.
        Assert.Equal(6, world.Errors("[load_data_from_transform] "));
        Assert.Contains(world.Logs.Entries, e => e.Message.Contains("DES encryption with mode 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Hex_text_with_a_character_that_is_no_digit_is_refused()
    {
        world.Checks("""check("bad digit", count(dm.load_data_from_transform(block_of("0g"), nil, nil, 4)), 0)""");
        // The position counts from zero: in "0g" the bad character is the second one, reported as
        // 1.
        Assert.Equal(1, world.Errors("at 1, which is no hex digit"));
    }
}
