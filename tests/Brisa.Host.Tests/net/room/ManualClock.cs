namespace Brisa.Host.Tests.Net.Room;

/// <summary>A clock the test sets; counts how often it was read, which tells that the receive loop went round.</summary>
internal sealed class ManualClock
{
    private long milliseconds;
    private long reads;

    public double Now
    {
        get
        {
            Interlocked.Increment(ref reads);
            return Interlocked.Read(ref milliseconds) / 1000.0;
        }
    }

    public long Reads => Interlocked.Read(ref reads);

    public void Set(double seconds) => Interlocked.Exchange(ref milliseconds, (long)Math.Round(seconds * 1000));
}
