using System.Runtime.InteropServices;

namespace Brisa.Engine.Raylib.Window;

using Brisa.Engine.Window;

/// <summary>
/// Checks that an X display can be opened before any window is created: raylib's window
/// creation kills the whole process when there is no display.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Connections to a virtual X server fail now and then; a few tries tell a flaky display from none.</summary>
    internal const int Attempts = 5;

    /// <summary>Opens and closes the default display; on non-Linux systems a display is assumed.</summary>
    public static DisplayStatus Probe()
    {
        var status = ProbeOnce();
        for (int attempt = 1; attempt < Attempts && !status.Available && status.Reason.StartsWith("cannot open", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(20 * attempt);
            status = ProbeOnce();
        }
        return status;
    }

    private static DisplayStatus ProbeOnce()
    {
        if (!OperatingSystem.IsLinux())
            return new DisplayStatus(true, "");
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return new DisplayStatus(false, "DISPLAY is not set");
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return new DisplayStatus(false, $"cannot open X display '{name}'");
            _ = XCloseDisplay(display);
            return new DisplayStatus(true, "");
        }
        catch (DllNotFoundException)
        {
            return new DisplayStatus(false, $"{X11} is not installed");
        }
    }
}
