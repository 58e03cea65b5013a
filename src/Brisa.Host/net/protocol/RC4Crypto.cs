using System.Text;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

/// <summary>The RC4 stream cipher over texts, with Base64 or upper-case hexadecimal ciphertext.</summary>
public sealed class RC4Crypto
{
    /// <summary>Key used when a call names none (or an empty one).</summary>
    public string Key = SessionSettings.Current.DefaultKey;

    public Encoding encoding = Encoding.UTF8;

    public EncoderMode encoderMode = EncoderMode.Base64Encoder;

    /// <summary>A new instance with the defaults.</summary>
    public static RC4Crypto RC4 => new();

    public string Encrypt(string text) => Encrypt(text, Key, encoderMode);

    public string Encrypt(string text, string key) => Encrypt(text, key, encoderMode);

    /// <summary>The ciphertext of the text's bytes in the mode's text form; empty text stays empty.</summary>
    public string Encrypt(string text, string key, EncoderMode mode)
    {
        if (text.Length == 0)
            return "";
        var cipher = Encrypt(encoding.GetBytes(text), KeyOrDefault(key));
        return mode == EncoderMode.HexEncoder ? ByteToHex(cipher) : Convert.ToBase64String(cipher);
    }

    public string? Decrypt(string text) => Decrypt(text, Key, encoderMode);

    public string? Decrypt(string text, string key) => Decrypt(text, key, encoderMode);

    /// <summary>The plain text, or null when the input is not valid text of the mode.</summary>
    public string? Decrypt(string text, string key, EncoderMode mode)
    {
        if (text.Length == 0)
            return "";
        var cipher = mode == EncoderMode.HexEncoder ? HexToByte(text) : FromBase64(text);
        return cipher == null ? null : encoding.GetString(Decrypt(cipher, KeyOrDefault(key)));
    }

    /// <summary>RC4 of the bytes under the UTF-8 bytes of the key.</summary>
    public byte[] Encrypt(byte[] data, string key)
    {
        Span<byte> keyBytes = key.Length <= 256 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(key.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(key.Length)];
        keyBytes = keyBytes[..Encoding.UTF8.GetBytes(key, keyBytes)];
        if (keyBytes.Length == 0)
            throw new ArgumentException("RC4 key is empty", nameof(key));
        Span<byte> s = stackalloc byte[256];
        schedule(s, keyBytes);
        var output = new byte[data.Length];
        int i = 0, j = 0;
        for (int n = 0; n < data.Length; n++)
        {
            i = (i + 1) & 0xFF;
            j = (j + s[i]) & 0xFF;
            (s[i], s[j]) = (s[j], s[i]);
            output[n] = (byte)(data[n] ^ s[(s[i] + s[j]) & 0xFF]);
        }
        return output;
    }

    /// <summary>RC4 is its own inverse.</summary>
    public byte[] Decrypt(byte[] data, string key) => Encrypt(data, key);

    /// <summary>The key schedule: a state of <paramref name="kLen"/> bytes permuted by <paramref name="pass"/>.</summary>
    public byte[] GetKey(byte[] pass, int kLen)
    {
        var s = new byte[kLen];
        schedule(s, pass);
        return s;
    }

    private static void schedule(Span<byte> s, ReadOnlySpan<byte> pass)
    {
        for (int i = 0; i < s.Length; i++)
            s[i] = (byte)i;
        // The full 256-byte state wraps with a mask; a division per step would dominate short messages.
        int mask = s.Length == 256 ? 0xFF : -1;
        for (int i = 0, j = 0, k = 0; i < s.Length; i++)
        {
            j = mask > 0 ? (j + s[i] + pass[k]) & mask : (j + s[i] + pass[k]) % s.Length;
            (s[i], s[j]) = (s[j], s[i]);
            if (++k == pass.Length)
                k = 0;
        }
    }

    /// <summary>Two upper-case hexadecimal digits per byte.</summary>
    public static string ByteToHex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>The bytes of upper-case hexadecimal text; null for odd or zero length or any other character.</summary>
    public static byte[]? HexToByte(string hex)
    {
        if (hex.Length == 0 || hex.Length % 2 != 0)
            return null;
        foreach (char c in hex)
            if (c is not ((>= '0' and <= '9') or (>= 'A' and <= 'F')))
                return null;
        return Convert.FromHexString(hex);
    }

    private string KeyOrDefault(string key) => key.Length == 0 ? Key : key;

    private static byte[]? FromBase64(string text)
    {
        var bytes = new byte[text.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(text, bytes, out int written) ? bytes[..written] : null;
    }
}
