using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.UI;

/// <summary>A fact that needs a system font; without one it is reported as skipped.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (Font.Default is null) Skip = "no system font installed (fonts-dejavu-core or fonts-wqy-microhei)";
    }
}
