using System.Diagnostics;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Launch;
using Brisa.Host.Net.Http;

namespace Brisa.Host.Tests.Net.Http;

/// <summary>The request list is class-wide, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HttpJobCollection
{
    public const string Name = "http request jobs";
}

/// <summary>A headless engine with the job manager on a node, and a log capture; frames are stepped by hand.</summary>
internal sealed class HttpJobWorld : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly LogCapture _log = new();

    public HttpJobWorld()
    {
        HostState.Reset();
        Log.EchoToConsole = false;
        Engine = new GameEngine();
        new SceneNode(Engine, "veskLaunch").AddComponent<WebRequestManager>();
        Engine.Step(0);
    }

    public GameEngine Engine { get; }

    public bool Logged(LogLevel level, string text)
    {
        Log.Deliver();
        return _log.Contains(level, text);
    }

    /// <summary>Waits (without stepping) until every job's request has ended on the wire, then runs one frame.</summary>
    public void FinishThenStep(params WebRequestJob[] jobs)
    {
        var clock = Stopwatch.StartNew();
        while (jobs.Any(j => j.Progress < 1f))
        {
            Assert.True(clock.Elapsed < Generous, "a request did not end on the loopback server");
            Thread.Sleep(5);
        }
        Engine.Step(0);
    }

    public void Dispose()
    {
        HostState.Reset();
        Engine.Dispose();
        _log.Dispose();
    }
}
