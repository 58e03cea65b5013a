using System.Security.Cryptography;
using System.Text;

namespace Brisa.Bundling;

/// <summary>
/// The DES form of encrypted text assets, as the data module's decryption transform reads it with mode 1 (CBC) and
/// padding 2 (PKCS#7): the eight ASCII bytes of the key serve as the DES key and as the initialisation vector.
/// </summary>
public static class DesTextCipher
{
    /// <summary>Bytes of a DES key.</summary>
    public const int KeyLength = 8;

    /// <summary>The encrypted form of <paramref name="plain"/>.</summary>
    public static byte[] Encrypt(byte[] plain, string key)
    {
        using var des = Create(key);
        return des.EncryptCbc(plain, des.Key, PaddingMode.PKCS7);
    }

    /// <summary>Refuses a key DES cannot use and a source whose assets are not text.</summary>
    internal static void CheckSource(string key, string type, string where)
    {
        if (type != Brisa.Engine.Assets.AssetTypes.Text)
            throw new BundlerException($"The {where} has a DES key but type '{type}': only text assets are encrypted");
        try
        {
            using var _ = Create(key);
        }
        catch (CryptographicException e)
        {
            throw new BundlerException($"The DES key of the {where} is refused: {e.Message}", e);
        }
    }

    private static DES Create(string key)
    {
        if (key.Length != KeyLength || !Ascii.IsValid(key))
            throw new CryptographicException($"a DES key is {KeyLength} ASCII characters, not '{key}'");
        // Obfuscation the scripts' data format needs, not protection.
#pragma warning disable CA5351
        var des = DES.Create();
#pragma warning restore CA5351
        try
        {
            des.Key = Encoding.ASCII.GetBytes(key);
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}
