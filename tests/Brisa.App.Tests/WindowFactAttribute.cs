using Brisa.Engine.Raylib.Window;
using Brisa.Engine.Window;

namespace Brisa.App.Tests;

/// <summary>A fact that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<DisplayStatus> Display = new(DisplayProbe.Probe);

    public WindowFactAttribute()
    {
        if (NoDisplayReason() is { } reason) Skip = reason;
    }

    /// <summary>Why no window can open here, or null when a display is present.</summary>
    public static string? NoDisplayReason()
    {
        var display = Display.Value;
        return display.Available ? null : $"no display ({display.Reason}); run the tests under xvfb-run -a";
    }
}
