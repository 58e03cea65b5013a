using Brisa.Host.Launch;

namespace com.corvane.brisa.orbal;

/// <summary>Stand-in for the safe-area adapter until it lands: only the two class-wide values the launcher's status-bar loop reads.</summary>
public static class SafeAreaAdapter
{
    /// <summary>Switch of the launcher's status-bar colour loop (off at start).</summary>
    public static bool isSetStatusBar { get => HostState.Current.SetStatusBar; set => HostState.Current.SetStatusBar = value; }
    /// <summary>Pending screen-size changes; the status-bar loop counts it back down.</summary>
    public static int ScreenSizeChange { get => HostState.Current.ScreenSizeChanges; set => HostState.Current.ScreenSizeChanges = value; }
}
