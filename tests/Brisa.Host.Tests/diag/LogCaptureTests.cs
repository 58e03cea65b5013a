using Brisa.Engine.Logging;
using HostLogCapture = Brisa.Host.Diag.LogCapture;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class LogCaptureTests : IDisposable
{
    private readonly DiagWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_message_reaches_the_subscribers_in_order_on_the_delivering_thread()
    {
        var seen = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        Action<string, string, int> first = (c, s, t) => seen.Add($"first {c}|{s}|{t}|{Environment.CurrentManagedThreadId == mainThread}");
        Action<string, string, int> second = (c, s, t) => seen.Add($"second {c}|{t}");
        HostLogCapture.LogCallback += first;
        HostLogCapture.LogCallback += second;
        try
        {
            var writer = new Thread(() => Log.Write(LogLevel.Exception, "bad", "at g()"));
            writer.Start();
            writer.Join();
            Assert.Empty(seen);
            Log.Deliver();
            HostLogCapture.LogCallback -= first;
            Log.Warning("later");
            Log.Deliver();
        }
        finally
        {
            HostLogCapture.LogCallback -= first;
            HostLogCapture.LogCallback -= second;
        }

        Assert.Equal(["first bad|at g()|4|True", "second bad|4", "second later|2"], seen);
    }

    [Fact]
    public void Subscribers_hear_the_engine_current_at_the_latest_subscription_once()
    {
        var seen = new List<string>();
        Action<string, string, int> first = (c, _, _) => seen.Add("first " + c);
        Action<string, string, int> second = (c, _, _) => seen.Add("second " + c);
        HostLogCapture.LogCallback += first;
        try
        {
            using var later = new DiagWorld();
            HostLogCapture.LogCallback += second;
            Log.Info("from the later engine");
            Log.Deliver();
        }
        finally
        {
            HostLogCapture.LogCallback -= first;
            HostLogCapture.LogCallback -= second;
        }

        Assert.Equal(["first from the later engine", "second from the later engine"], seen);
    }
}
