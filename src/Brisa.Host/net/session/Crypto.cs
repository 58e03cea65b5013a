using System.Security.Cryptography;
using System.Text;
using Brisa.Lua.Binding;

namespace Marlo.MarloLib;

/// <summary>
/// AES-128 in CBC mode with PKCS#7 padding, keyed by a Base64 shared key (such as
/// <see cref="SharedKeyMaker.GetSharedKey"/>'s). The key bytes double as the initialisation vector,
/// the format its peers expect: equal texts give equal ciphertexts, so this hides text from casual
/// reading and protects nothing.
/// </summary>
[LuaBinding]
public sealed class Crypto
{
    private readonly byte[] key;

    /// <summary>A cipher for a Base64 key of 16 bytes.</summary>
    public Crypto(string sharedKey)
    {
        try { key = Convert.FromBase64String(sharedKey); }
        catch (FormatException) { throw new ArgumentException($"shared key of {sharedKey.Length} characters is not Base64", nameof(sharedKey)); }
        if (key.Length != 16)
            throw new ArgumentException($"shared key has {key.Length} bytes, expected 16", nameof(sharedKey));
    }

    /// <summary>Base64 of the ciphertext of the UTF-8 text.</summary>
    public string AESEncrypt(string Input)
    {
        using var aes = Create();
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(Input), key, PaddingMode.PKCS7));
    }

    /// <summary>The UTF-8 text of the decrypted Base64 input.</summary>
    public string AESDecrypt(string input)
    {
        byte[] cipher;
        try { cipher = Convert.FromBase64String(input); }
        catch (FormatException) { throw new InvalidDataException($"AES input of {input.Length} characters is not Base64"); }
        using var aes = Create();
        try { return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, key, PaddingMode.PKCS7)); }
        catch (CryptographicException e) { throw new InvalidDataException($"AES input of {cipher.Length} bytes does not decrypt with this key: {e.Message}"); }
    }

    private Aes Create()
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
