namespace Brisa.Engine.Http;

/// <summary>Decides whether a request trusts the server's certificate; when set, it replaces the platform's own check.</summary>
public abstract class CertificateHandler
{
    /// <summary>True to accept the server certificate given as DER bytes. Called on a worker thread.</summary>
    public abstract bool ValidateCertificate(byte[] certificateData);
}
