using Brisa.Engine.Raylib.Window;
using Brisa.Engine.Window;

namespace Brisa.App.Tests;

/// <summary>A theory that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.NoDisplayReason() is { } reason) Skip = reason;
    }
}
