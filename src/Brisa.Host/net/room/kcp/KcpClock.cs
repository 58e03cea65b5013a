namespace Brisa.Host.Net.Room.Kcp;

/// <summary>The monotonic millisecond clock KCP sessions run on; it wraps every 49.7 days, which KCP tolerates.</summary>
public static class KcpClock
{
    public static uint Now => (uint)Environment.TickCount64;
}
