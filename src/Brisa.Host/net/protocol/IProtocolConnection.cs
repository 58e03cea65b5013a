using Marlo.MarloLib;

namespace Brisa.Host.Net.Protocol;

/// <summary>What a protocol driver needs of the session connection that owns it.</summary>
public interface IProtocolConnection
{
    /// <summary>Encrypt bodies in the next handshake's codec and send a key in the handshake.</summary>
    bool isUseCrypto { get; }

    /// <summary>Send the fixed handshake key instead of a Diffie-Hellman public text.</summary>
    bool isUseFixedKey { get; }

    /// <summary>Draws a new key pair: Base64 private exponent, and "public,prime,generator" in Base64.</summary>
    void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey);

    /// <summary>Base64 of the shared secret with the server's Base64 public key; empty without a key pair.</summary>
    string GenerateSecretKey(string serverPublicKey);

    /// <summary>Takes one decoded incoming message (receive thread).</summary>
    void processMessage(Message message);

    /// <summary>Closes the transport.</summary>
    void Dispose();

    /// <summary>Publishes a connection state.</summary>
    void NetWorkChanged(NetWorkState state);

    /// <summary>Longest wait for the handshake reply.</summary>
    TimeSpan HandshakeTimeout { get; }

    /// <summary>The clock the handshake deadline runs on.</summary>
    TimeProvider Clock => TimeProvider.System;

    /// <summary>The connection failed for <paramref name="reason"/> (one line, no body text): report it and close the transport.</summary>
    void ConnectionFailed(string reason);
}
