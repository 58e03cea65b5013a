namespace com.corvane.brisa.orbal;

/// <summary>Stand-in for the safe-area toolbox until it lands: the desktop shows no status bar over the game and is no emulator.</summary>
public static class SafeAreaAdapterUtil
{
    /// <summary>Whether the system status bar shows over the game (never on the desktop stand-in).</summary>
    public static bool IsShowBarStatus() => false;

    /// <summary>Whether the device is an emulator (never on the desktop stand-in).</summary>
    public static bool isEmulator() => false;
}
