/*
 * Times an echo in two ways: over a raw client socket, and as a request that starts in a Lua
 * function and ends in a Lua callback. Setup opens both connections and steps the engine until the
 * session's handshake has reached Lua. A full-stack operation then sends, waits for a queued
 * message and runs one frame on the benchmark's own thread. The received flag, raised by the
 * script through done, tells C# that a callback ran.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Brisa.DevServers.Session;
using Brisa.Engine;
using Brisa.Engine.Scene;
using Brisa.Lua;
using Marlo.MarloLib;

namespace Brisa.Bench.Session;

/// <summary>
/// Request → response round trips on loopback through the whole session stack (a Lua request,
/// the codec, the WebSocket, the development server's echo route, the frame pump to a Lua
/// onMessage), against a bare ClientWebSocket echo through the same listener code in the same run.
/// </summary>
public class SessionRoundTripBenchmark
{
    private const string Body = """{"hello":"world","n":12345}""";

    private EmbeddedServers servers = null!;
    private WebSocketListener echoListener = null!;
    private ClientWebSocket bare = null!;
    private readonly byte[] bareMessage = System.Text.Encoding.UTF8.GetBytes(Body);
    private readonly byte[] bareBuffer = new byte[4096];
    private Brisa.Engine.GameEngine engine = null!;
    private LuaEnv lua = null!;
    private LuaFunction request = null!;
    private volatile bool received;
    private MarloClient pc = null!;

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        servers = EmbeddedServers.Start(new EmbeddedServerOptions { PushSeconds = 0, HeartbeatSeconds = 0 });
        echoListener = new WebSocketListener(t => t.BinaryReceived += data => t.SendAsync(data));
        bare = new ClientWebSocket();
        bare.ConnectAsync(new Uri(echoListener.Url), CancellationToken.None).GetAwaiter().GetResult();

        var root = Directory.CreateTempSubdirectory("brisa-bench-").FullName;
        engine = new Brisa.Engine.GameEngine(new EngineOptions { DataPath = root, PersistentDataPath = root, TemporaryCachePath = root });
        new SceneNode("Launcher").AddComponent<MarloClientManager>();
        lua = new LuaEnv();
        // Handshake and message callbacks both call done, so the flag means "handshake finished"
        // in Setup and "response delivered" in Pump.
        lua.Globals.Set("done", new Action(() => received = true));
        // Both callbacks are attached before ConnectVesk, so the handshake cannot finish unheard.
        // Body has double quotes but no single quotes or backslashes, which lets it stand inside a
        // single-quoted Lua string.
        lua.DoString($$"""
            local M = CS.Marlo.MarloLib.MarloClientManager
            local pc = M.initVesk()
            pc.onHandShake = function() done() end
            pc.onMessage = function(text) done() end
            M.ConnectVesk('{{servers.GameUrl}}')
            function request() M.requestVesk(nil, 'dev.devHandler.echo', '{{Body}}') end
            """);
        pc = MarloClientManager.vesk_pc!;
        request = lua.Globals.Get<LuaFunction>("request");
        // Zero-length frames carry the handshake to Lua; the one-millisecond sleep leaves the
        // sockets time to work between them.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!received && DateTime.UtcNow < deadline)
        {
            engine.Step(0);
            Thread.Sleep(1);
        }
        if (!received)
            throw new InvalidOperationException("the session's handshake did not finish");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pc.Dispose();
        MarloClientManager.vesk_pc = null;
        bare.Abort();
        echoListener.Dispose();
        servers.Dispose();
        // The function handle belongs to the Lua environment, so it is released first.
        request.Dispose();
        lua.Dispose();
        engine.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare ClientWebSocket echo")]
    public int BareEcho()
    {
        bare.SendAsync(bareMessage, WebSocketMessageType.Binary, true, CancellationToken.None).GetAwaiter().GetResult();
        // The body is 27 bytes, far below the 4096-byte buffer, and one receive is taken as the
        // whole echo.
        return bare.ReceiveAsync(bareBuffer.AsMemory(), CancellationToken.None).AsTask().GetAwaiter().GetResult().Count;
    }

    [Benchmark(Description = "Lua request to Lua onMessage")]
    public bool WholeStack()
    {
        request.Call();
        Pump();
        return received;
    }

    /// <summary>Waits for the response to be queued, then runs the frame that delivers it to Lua.</summary>
    private void Pump()
    {
        // Cleared before the frame, so a true left by the handshake or the previous operation
        // cannot pass for this response.
        received = false;
        var spin = new SpinWait();
        // Passing -1 keeps SpinWait from falling back to Sleep(1), which would add a millisecond
        // or more to the measured time.
        while (pc.QueuedMessages == 0)
            spin.SpinOnce(-1);
        engine.Step(0);
        if (!received)
            throw new InvalidOperationException("the frame did not deliver the response to Lua");
    }
}
