/*
 * Checks that a request's certificate handler is given the server's certificate and that its
 * verdict decides the outcome. Each case starts a one-shot TLS server on the loopback address with
 * a fresh self-signed certificate, sends an HTTPS request to it, and compares the bytes the
 * handler saw with those the server holds. Client and server run at the same time, so the server
 * task is started before the request and awaited at the end.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Brisa.Engine.Http;

namespace Brisa.Engine.Tests.Http;

public sealed class CertificateHandlerTests : IDisposable
{
    // The bundles these tests open and the errors they log belong to an engine of their own.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_handler_sees_the_server_certificate_and_decides(bool accept)
    {
        using var certificate = SelfSigned();
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the real
        // number is read back once the listener has started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = ServeOnceAsync(listener, certificate);
        try
        {
            var handler = new PinningHandler(accept);
            using var request = HttpRequest.Get($"https://127.0.0.1:{port}/secure");
            request.CertificateHandler = handler;
            request.Send();
            Assert.True(request.Wait(TimeSpan.FromSeconds(30)));

            // Holds for both verdicts: the handler must see the certificate even when it goes on
            // to refuse it.
            Assert.Equal(certificate.RawData, handler.Seen);
            if (accept)
            {
                Assert.Equal(HttpResult.Success, request.Result);
                Assert.Equal("pinned", request.Text);
            }
            else
            {
                Assert.True(request.IsNetworkError);
                Assert.StartsWith("Unable to complete SSL connection", request.Error);
            }
        }
        finally
        {
            // Stopping the listener also ends an accept that is still waiting, so the server task
            // finishes even if the client never connected.
            listener.Stop();
            await serve.WaitAsync(TimeSpan.FromSeconds(30));
        }
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The exported copy carries its own private key, so it stays usable after the key and the
        // first certificate are disposed on return.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pkcs12), null);
    }

    private static async Task ServeOnceAsync(TcpListener listener, X509Certificate2 certificate)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync();
            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(certificate);
            var received = new StringBuilder();
            var buffer = new byte[4096];
            // A request may arrive in several reads, so they are gathered until the blank line
            // that ends the HTTP headers. A read of 0 means the client has closed, and there is
            // nobody to answer.
            while (!received.ToString().Contains("\r\n\r\n"))
            {
                var read = await tls.ReadAsync(buffer);
                if (read == 0) return;
                received.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            // Content-Length must match the body: "pinned" is 6 bytes.
            await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\npinned"u8.ToArray());
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            // A rejected certificate ends the handshake from the client's side.
        }
    }

    private sealed class PinningHandler(bool accept) : CertificateHandler
    {
        /// <summary>
        /// Stays null if the handler is never asked, which makes the comparison in the test fail.
        /// </summary>
        public byte[]? Seen { get; private set; }

        public override bool ValidateCertificate(byte[] certificateData)
        {
            Seen = certificateData;
            return accept;
        }
    }
}
