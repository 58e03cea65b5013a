using Brisa.Engine.Assets;
using Brisa.Engine.Logging;

namespace Brisa.Engine.Rendering;

/// <summary>
/// A TrueType or OpenType face (one face of a collection) with a glyph atlas per pixel size. Atlases start with
/// printable ASCII and grow when text asks for characters they lack. Needs no window.
/// </summary>
public sealed class Font : Asset
{
    private readonly byte[] _face;
    private readonly Dictionary<int, FontAtlas> _atlases = [];

    /// <summary>A font from file bytes; a collection gives its face <paramref name="faceIndex"/>.</summary>
    public Font(string name, byte[] fileBytes, int faceIndex = 0)
    {
        Name = name;
        _face = SfntFace.Extract(fileBytes, faceIndex);
    }

    public static Font FromFile(string path, int faceIndex = 0) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), faceIndex);

    /// <summary>
    /// The current engine's system font that covers Chinese, else a common Latin one, else null (then texts draw nothing
    /// and a warning says why). Each engine has its own, as atlases grow with the texts it lays out; without an engine
    /// a fresh one is loaded on every call.
    /// </summary>
    public static Font? Default => GameEngine.CurrentOrNull is { } engine ? engine.DefaultFont : LoadDefault();

    // Process-wide: the system's fonts do not change while the program runs.
    private static readonly Lazy<string?> SystemCjkFont = new(SystemFontLocator.FindCjkFont);

    /// <summary>Loads the default font for one engine, warning when there is none.</summary>
    internal static Font? LoadDefault()
    {
        foreach (var path in new[] { SystemCjkFont.Value, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" })
        {
            if (path is null || !File.Exists(path)) continue;
            try { return FromFile(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException)
            {
                Log.Warning($"cannot load font {path}: {e.Message}");
            }
        }
        Log.Warning("no system font found (install fonts-wqy-microhei); texts will not render");
        return null;
    }

    /// <summary>Raised after an atlas gained glyphs (texts using it lay out again).</summary>
    public event Action<Font>? AtlasRebuilt;

    /// <summary>Makes sure the atlas at <paramref name="size"/> holds every character of <paramref name="characters"/>.</summary>
    public void RequestCharactersInTexture(string characters, int size) => AtlasFor(size, characters);

    /// <summary>Fills the atlas at <paramref name="size"/> with ASCII, CJK punctuation and the 3,755 common Chinese characters at once, so later texts rarely grow it.</summary>
    public void RequestCommonCharacters(int size) => AtlasFor(size, string.Concat(FontCodepoints.ForText("").Select(char.ConvertFromUtf32)));

    /// <summary>The atlas at a size, grown to cover <paramref name="text"/>.</summary>
    public FontAtlas AtlasFor(int size, string text)
    {
        if (size <= 0 || size > 512) throw new ArgumentOutOfRangeException(nameof(size), size, "font sizes are 1 to 512 pixels");
        if (!_atlases.TryGetValue(size, out var atlas))
        {
            atlas = new FontAtlas(size, new Texture2D(1, 1) { Name = $"{Name} {size}px", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp });
            _atlases[size] = atlas;
            atlas.Build(_face, FontCodepoints.Ascii());
        }
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune) || atlas.TryGetGlyph(rune.Value, out _)) continue;
            (missing ??= []).Add(rune.Value);
        }
        if (missing is not null)
        {
            atlas.Build(_face, [.. atlas.Codepoints.Order(), .. missing.Distinct()]);
            AtlasRebuilt?.Invoke(this);
        }
        return atlas;
    }
}
