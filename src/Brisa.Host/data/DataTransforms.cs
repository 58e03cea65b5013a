using System.Security.Cryptography;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Host.Data;

/// <summary>
/// A byte transform of <c>load_data_from_transform</c>: the Lua state, the source, the range, and the stack index
/// of the transform's own parameters. Returns the new bytes; a refused input throws <see cref="DataCallException"/>.
/// </summary>
public delegate byte[]? DataTransform(IntPtr L, byte[] source, int offset, int length, int paramIndex);

/// <summary>The transforms by number: 0 none, 1 DES encryption, 2 DES decryption, 3 binary to hex, 4 hex to binary.</summary>
public static unsafe class DataTransforms
{
    /// <summary>Indexed by transform number.</summary>
    public static readonly DataTransform[] dataTransformFuncs = [None, DesEncrypt, DesDecrypt, ToHex, FromHex];

    static byte[]? None(IntPtr L, byte[] source, int offset, int length, int paramIndex) => null;

    static byte[]? DesEncrypt(IntPtr L, byte[] source, int offset, int length, int paramIndex) => Des(L, source, offset, length, paramIndex, encrypt: true);

    static byte[]? DesDecrypt(IntPtr L, byte[] source, int offset, int length, int paramIndex) => Des(L, source, offset, length, paramIndex, encrypt: false);

    static byte[] Des(IntPtr L, byte[] source, int offset, int length, int paramIndex, bool encrypt)
    {
        byte[] key = DesKey(L, paramIndex);
        // Mode and padding numbers are the platform's: CBC 1, ECB 2, OFB 3, CFB 4, CTS 5; none 1, PKCS#7 2,
        // zeros 3, ANSI X9.23 4, ISO 10126 5. They equal CipherMode and PaddingMode.
        int mode = DataArgs.OptTruncated(L, paramIndex + 2, "cipher mode", 1);
        int padding = DataArgs.OptTruncated(L, paramIndex + 3, "padding", 1);
        return Des(source.AsSpan(offset, length), key, (CipherMode)mode, (PaddingMode)padding, encrypt);
    }

    /// <summary>
    /// DES over <paramref name="input"/> with <paramref name="key"/> as key and initialisation vector. CFB runs
    /// with 8-bit feedback, the platform's default. What the cipher refuses (a key that is not 8 bytes, a weak key,
    /// OFB, CTS, unpadded input that is not whole blocks) throws <see cref="DataCallException"/> with its reason.
    /// </summary>
    public static byte[] Des(ReadOnlySpan<byte> input, byte[] key, CipherMode mode, PaddingMode padding, bool encrypt)
    {
        try
        {
            // The scripts' data is DES-encrypted with the key as IV: obfuscation the format needs, not protection.
#pragma warning disable CA5351
            using var des = DES.Create();
#pragma warning restore CA5351
            des.Mode = mode;
            des.Padding = padding;
            des.FeedbackSize = 8;
            des.Key = key;
            des.IV = key;
            using var transform = encrypt ? des.CreateEncryptor() : des.CreateDecryptor();
            return transform.TransformFinalBlock(input.ToArray(), 0, input.Length);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new DataCallException("DES " + (encrypt ? "encryption" : "decryption") + " with mode " + (int)mode + ", padding " + (int)padding
                + " and a " + key.Length + "-byte key failed: " + e.Message);
        }
    }

    /// <summary>The key: a string's bytes, or the memory at an address (argument <paramref name="paramIndex"/>) with a byte count after it.</summary>
    static byte[] DesKey(IntPtr L, int paramIndex)
    {
        if (lua_type(L, paramIndex) == TSTRING) return ToSpan(L, paramIndex).ToArray();
        nuint address = DataArgs.Address(L, paramIndex, "DES key address");
        if (lua_type(L, paramIndex + 1) != TNUMBER) throw new DataCallException("the DES key length (argument " + (paramIndex + 1) + ") is not a number");
        int length = DataArgs.Truncated(L, paramIndex + 1, "DES key length");
        if (length is < 0 or > 64) throw new DataCallException("DES key length " + length + " is outside 0..64");
        var key = new byte[length];
        LuaDataManager.CopyFromAddress(address, key, "DES key");
        return key;
    }

    static byte[] ToHex(IntPtr L, byte[] source, int offset, int length, int paramIndex) => ToHex(source.AsSpan(offset, length));

    /// <summary>Two upper-case hex digits per byte, high nibble first.</summary>
    public static byte[] ToHex(ReadOnlySpan<byte> bytes)
    {
        const string digits = "0123456789ABCDEF";
        var hex = new byte[2 * bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            hex[2 * i] = (byte)digits[bytes[i] >> 4];
            hex[2 * i + 1] = (byte)digits[bytes[i] & 15];
        }
        return hex;
    }

    static byte[] FromHex(IntPtr L, byte[] source, int offset, int length, int paramIndex) => FromHex(source.AsSpan(offset, length));

    /// <summary>
    /// One byte per pair of hex digits (either case), high nibble first; an odd last character is ignored. A character
    /// that is no hex digit is refused: reading it as 0 would hand the script wrong bytes as a success.
    /// </summary>
    public static byte[] FromHex(ReadOnlySpan<byte> text)
    {
        var bytes = new byte[text.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(Nibble(text, 2 * i) << 4 | Nibble(text, 2 * i + 1));
        return bytes;
    }

    static int Nibble(ReadOnlySpan<byte> text, int at) => text[at] switch
    {
        >= (byte)'0' and <= (byte)'9' => text[at] - '0',
        >= (byte)'A' and <= (byte)'F' => text[at] - 'A' + 10,
        >= (byte)'a' and <= (byte)'f' => text[at] - 'a' + 10,
        _ => throw new DataCallException("hex text has the character 0x" + text[at].ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + " at " + at + ", which is no hex digit"),
    };
}
