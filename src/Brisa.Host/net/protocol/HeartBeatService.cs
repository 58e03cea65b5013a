using Brisa.Engine.Logging;

namespace Marlo.MarloLib;

/// <summary>
/// Sends a heartbeat every interval and disconnects after more than twice the interval without
/// a received package. Once stopped it never calls back again.
/// </summary>
public sealed class HeartBeatService : IDisposable
{
    /// <summary>Longest interval accepted, so that twice it still fits the timer.</summary>
    private const int MaxIntervalSeconds = 1_000_000;

    private readonly int interval;
    private long timeout;
    private Timer? timer;
    private long lastTime;
    private readonly Protocol protocol;
    private readonly Lock gate = new();
    private bool stopped;

    /// <summary>A service for an interval in whole seconds (0 or less: no heartbeat).</summary>
    public HeartBeatService(int seconds, Protocol protocol)
    {
        interval = Math.Clamp(seconds, 0, MaxIntervalSeconds) * 1000;
        this.protocol = protocol;
    }

    /// <summary>Interval in milliseconds.</summary>
    public int Interval => interval;

    /// <summary>Milliseconds of silence at the last tick.</summary>
    public long Timeout => Interlocked.Read(ref timeout);

    /// <summary>Whether a timer is running.</summary>
    public bool IsRunning { get { lock (gate) return timer != null; } }

    public void start()
    {
        if (interval < 1000)
            return;
        lock (gate)
        {
            if (stopped || timer != null)
                return;
            Interlocked.Exchange(ref timeout, 0);
            Interlocked.Exchange(ref lastTime, Environment.TickCount64);
            timer = new Timer(_ => tick(), null, interval, interval);
        }
    }

    /// <summary>Marks a package as received now.</summary>
    public void resetTimeout()
    {
        Interlocked.Exchange(ref timeout, 0);
        Interlocked.Exchange(ref lastTime, Environment.TickCount64);
    }

    /// <summary>Stops and releases the timer; no tick runs after this returns.</summary>
    public void stop()
    {
        lock (gate)
        {
            stopped = true;
            timer?.Dispose();
            timer = null;
        }
    }

    public void Dispose() => stop();

    private void tick()
    {
        bool lost;
        lock (gate)
        {
            if (timer == null)
                return;
            long silence = Environment.TickCount64 - Interlocked.Read(ref lastTime);
            Interlocked.Exchange(ref timeout, silence);
            lost = silence > 2L * interval;
            if (lost)
            {
                stopped = true;
                timer.Dispose();
                timer = null;
                Log.Error("==sendHeartBeat  disconnect");
            }
            else
                protocol.send(PackageType.PKG_HEARTBEAT);
        }
        if (lost)
            protocol.connectionLost();
    }
}
