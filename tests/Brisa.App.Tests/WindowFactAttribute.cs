using Brisa.Engine.Window;

namespace Brisa.App.Tests;

/// <summary>A fact that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<DisplayStatus> Display = new(DisplayProbe.Probe);

    public WindowFactAttribute()
    {
        var display = Display.Value;
        if (!display.Available)
            Skip = $"no display ({display.Reason}); run the tests under xvfb-run -a";
    }
}
