using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

/// <summary>A fact that needs a CJK font collection installed; otherwise it is reported as skipped.</summary>
public sealed class CjkCollectionFactAttribute : FactAttribute
{
    public CjkCollectionFactAttribute()
    {
        string? path = SystemFontLocator.FindCjkFont();
        if (path is null)
            Skip = "no CJK font installed (fonts-wqy-microhei)";
        else if (!SfntFace.IsCollection(File.ReadAllBytes(path)))
            Skip = $"the CJK font {path} is not a collection";
    }
}
