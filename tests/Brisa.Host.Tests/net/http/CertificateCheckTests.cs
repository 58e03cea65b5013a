using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Brisa.Host.Net.Http;

namespace Brisa.Host.Tests.Net.Http;

/// <summary>The pinned-key handler and the chain check, on certificates made here.</summary>
[Collection(HttpJobCollection.Name)]
public sealed class CertificateCheckTests : IDisposable
{
    private static X509Certificate2 Make(string name)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    private readonly X509Certificate2 _server = Make("server");
    private readonly X509Certificate2 _other = Make("other");

    public void Dispose()
    {
        AcceptAllCertificatesSignedWithASpecificKeyPublicKey.PUB_KEY = "";
        _server.Dispose();
        _other.Dispose();
    }

    public static TheoryData<string, string, bool> Pins => new()
    {
        // pinned key, certificate presented, accepted
        { "server", "server", true },
        { "server-lower", "server", true },
        { "other", "server", false },
        { "", "server", false },
        { "zz-not-hex", "server", false },
        { "server", "garbage", false },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void Only_the_pinned_public_key_is_trusted(string pin, string presented, bool accepted)
    {
        AcceptAllCertificatesSignedWithASpecificKeyPublicKey.PUB_KEY = pin switch
        {
            "server" => _server.GetPublicKeyString(),
            "server-lower" => _server.GetPublicKeyString().ToLowerInvariant(),
            "other" => _other.GetPublicKeyString(),
            _ => pin,
        };
        var data = presented == "garbage" ? [0x30, 0x03, 0x01, 0x02] : _server.Export(X509ContentType.Cert);

        Assert.Equal(accepted, new AcceptAllCertificatesSignedWithASpecificKeyPublicKey().ValidateCertificate(data));
    }

    [Theory]
    [InlineData(SslPolicyErrors.None, true)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNotAvailable, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, false)] // self-signed: the rebuilt chain still fails
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    public void The_chain_check_accepts_only_a_sound_chain(SslPolicyErrors errors, bool accepted)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.Build(_server);
        var job = new WebRequestJob("https://127.0.0.1/", "GET", 5, "", "", false, true);

        Assert.Equal(accepted, job.MyRemoteCertificateValidationCallback(null, _server, chain, errors));
    }
}
