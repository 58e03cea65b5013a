using com.corvane.brisa.orbal;

/// <summary>Stand-in for the native bridge until it lands: only the status-bar hide call, which goes to the screen utility.</summary>
public static class NativeBridge
{
    /// <summary>Hides the system status bar (static "hideStatusBar" of the screen utility).</summary>
    public static void cvHideStatusBar() => CSBridge.cvHideStatusBar();
}
