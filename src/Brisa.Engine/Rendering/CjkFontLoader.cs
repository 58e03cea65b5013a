using Brisa.Engine.Logging;

namespace Brisa.Engine.Rendering;

/// <summary>Loads a system font that can draw Chinese, or the built-in font with a warning.</summary>
public static class CjkFontLoader
{
    /// <summary>
    /// A font atlas at <paramref name="pixelSize"/> holding ASCII, common Chinese and every character
    /// of <paramref name="text"/>. Never throws for a missing or broken font file.
    /// </summary>
    public static IFontFace Load(IGraphicsResources resources, int pixelSize, string text, string? fontPath = null)
    {
        string? path = fontPath ?? SystemFontLocator.FindCjkFont();
        if (path is null)
        {
            Log.Warning("no CJK font found (install fonts-wqy-microhei); Chinese text will not render");
            return resources.BuiltInFont;
        }
        try
        {
            byte[] face = SfntFace.Extract(File.ReadAllBytes(path), 0);
            return resources.LoadFont(face, $"{path}#0", pixelSize, FontCodepoints.ForText(text));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Log.Warning($"cannot load font {path}: {e.Message}; using the built-in font");
            return resources.BuiltInFont;
        }
    }
}
