/*
 * Stands in for the game's connection in the session tests: it owns a client Protocol, feeds it
 * the socket's bytes and answers its callbacks. Messages, state changes and failure reasons arrive
 * on the socket's thread and go into blocking queues, from which the test thread takes them. For
 * the key exchange it makes a key pair when asked and turns the server's public key into the
 * shared secret. A test calls Handshake first, then sends through Protocol and reads with
 * NextMessage or NextState.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Protocol;

/// <summary>A minimal owning connection for a client <see cref="Marlo.MarloLib.Protocol"/> over an in-memory socket.</summary>
internal sealed class TestConnection : IProtocolConnection
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly InMemorySocket socket;
    /// <summary>
    /// Set from GenerateClientKey until GenerateSecretKey has used it, so null means that no
    /// exchange is pending.
    /// </summary>
    private DiffieHellman? dh;

    public TestConnection(InMemorySocket socket)
    {
        this.socket = socket;
        Protocol = new Marlo.MarloLib.Protocol(this, socket);
        socket.BinaryReceived += Protocol.receive;
    }

    public Marlo.MarloLib.Protocol Protocol { get; }
    public bool isUseCrypto { get; set; }
    public bool isUseFixedKey { get; set; } = true;
    public BlockingCollection<Message> Messages { get; } = new();
    public BlockingCollection<NetWorkState> States { get; } = new();

    /// <summary>The body key agreed in the last handshake, as the protocol received it.</summary>
    public string? LastSecret { get; private set; }

    public void GenerateClientKey(out string clientPrivateKey, out string clientPublicKey)
    {
        // The group object is reused if an earlier exchange was not finished, but a key pair is
        // generated on every call.
        dh ??= SharedKeyMaker.CreateDiffieHellman();
        dh.GenerateKeyPair();
        clientPrivateKey = dh.PrivateKeyBase64;
        clientPublicKey = dh.PublicText;
    }

    public string GenerateSecretKey(string serverPublicKey)
    {
        if (dh == null)
            return "";
        // LastSecret changes only if the computation succeeds. The pair is dropped in either case,
        // so a second call without a new GenerateClientKey returns an empty string.
        try { return LastSecret = dh.ComputeSecretBase64(serverPublicKey); }
        finally { dh = null; }
    }

    public void processMessage(Message message) => Messages.Add(message);

    public void Dispose()
    {
        Protocol.close();
        socket.Close();
    }

    public void NetWorkChanged(NetWorkState state) => States.Add(state);

    public TimeSpan HandshakeTimeout { get; set; } = SessionSettings.Current.HandshakeTimeout;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Every reason <see cref="ConnectionFailed"/> was given.</summary>
    public BlockingCollection<string> Failures { get; } = new();

    public void ConnectionFailed(string reason)
    {
        // The reason is recorded before the socket closes, so a test woken by the closing already
        // finds it.
        Failures.Add(reason);
        socket.Close();
    }

    /// <summary>Starts the handshake; the task completes with the reply's user object.</summary>
    public Task<JsonObject> Handshake(JsonObject? user = null)
    {
        var done = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // SetResult throws if the callback comes a second time. A refused reply leaves the task
        // incomplete, so callers should put a time limit on it.
        Protocol.start(user, done.SetResult);
        return done.Task;
    }

    /// <summary>
    /// Takes the oldest unread message out of the queue, so successive calls follow the order of
    /// arrival; after Wait without one it throws instead of hanging the test.
    /// </summary>
    public Message NextMessage() =>
        Messages.TryTake(out var message, Wait) ? message : throw new TimeoutException("no message arrived");

    public NetWorkState NextState() =>
        States.TryTake(out var state, Wait) ? state : throw new TimeoutException("no state was published");
}
