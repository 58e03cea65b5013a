using System.Numerics;
using System.Security.Cryptography;
using Brisa.Host.Net.Protocol;
using Brisa.Lua.Binding;

/// <summary>Key helpers for scripts beside the session path, in the session's fixed group.</summary>
[LuaBinding]
public static partial class SharedKeyMaker
{
    /// <summary>A new key pair: Base64 private exponent and Base64 public value (without prime and generator).</summary>
    public static void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey)
    {
        var dh = CreateDiffieHellman();
        dh.GenerateKeyPair();
        clientPrivateKey = dh.PrivateKeyBase64;
        clientPublicKey = dh.PublicKeyBase64;
    }

    /// <summary>A new Base64 private exponent.</summary>
    public static string GenerateClientPrivateKey()
    {
        GenerateClientKey(out var clientPrivateKey, out _);
        return clientPrivateKey;
    }

    /// <summary>The Base64 public value g^x mod p of a Base64 private exponent.</summary>
    public static string GenerateClientPublicKey(string clientPrivateKey)
    {
        var prime = CreateDiffieHellman().Prime;
        return DiffieHellman.ToBase64(BigInteger.ModPow(Generator, Exponent(clientPrivateKey), prime));
    }

    /// <summary>Base64 of the MD5 digest of the shared secret's big-endian bytes.</summary>
    public static string GetSharedKey(string clientPrivateKey, string serverPublicKey)
    {
        var prime = CreateDiffieHellman().Prime;
        var other = DiffieHellman.FromBase64(serverPublicKey);
        if (other < 2 || other > prime - 2)
            throw new InvalidDataException("server public key is outside 2..p-2");
        var secret = BigInteger.ModPow(other, Exponent(clientPrivateKey), prime);
#pragma warning disable CA5351 // the servers derive the session key as the MD5 of the shared secret
        return Convert.ToBase64String(MD5.HashData(secret.ToByteArray(isUnsigned: true, isBigEndian: true)));
#pragma warning restore CA5351
    }

    private static BigInteger Exponent(string clientPrivateKey)
    {
        var x = DiffieHellman.FromBase64(clientPrivateKey);
        if (x.IsZero)
            throw new InvalidDataException("private key is zero");
        return x;
    }
}
