namespace Brisa.Engine.Http;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>Finished with a status below 400.</summary>
    Success,
    /// <summary>No response: refused connection, unresolved name, failed TLS, unreadable file, abort.</summary>
    ConnectionError,
    /// <summary>Finished with a 4xx or 5xx status; the body is still available.</summary>
    ProtocolError,
    /// <summary>The download handler rejected or failed on the received data.</summary>
    DataProcessingError,
}
