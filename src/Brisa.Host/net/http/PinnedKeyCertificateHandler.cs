using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Brisa.Engine.Http;
using Brisa.Lua.Binding;

namespace Brisa.Host.Net.Http;

/// <summary>Trusts a server only when its certificate carries the pinned public key; rejects everything while no key is pinned.</summary>
[LuaBinding]
public sealed class AcceptAllCertificatesSignedWithASpecificKeyPublicKey : CertificateHandler
{
    /// <summary>The pinned public key as hexadecimal text (the certificate's public key bytes); set by the deployment.</summary>
    public static string PUB_KEY { get; set; } = "";

    /// <summary>True when <paramref name="certificateData"/> is a certificate whose public key equals <see cref="PUB_KEY"/>.</summary>
    public override bool ValidateCertificate(byte[] certificateData)
    {
        var pinned = PinnedKey(PUB_KEY);
        if (pinned is null) return false;
        try
        {
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            return CryptographicOperations.FixedTimeEquals(certificate.GetPublicKey(), pinned);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static byte[]? PinnedKey(string hex)
    {
        var digits = string.Concat(hex.Where(c => !char.IsWhiteSpace(c)));
        if (digits.Length == 0) return null;
        try
        {
            return Convert.FromHexString(digits);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
