/*
 * Tests which font CjkFontLoader.Load returns and what it passes to the graphics resources.
 * RecordingResources notes each LoadFont call and answers with a FakeFont, so a test can tell a
 * real load from a fallback without rasterising. Broken and missing files must give the built-in
 * font, while an installed collection must arrive as a single face.
 */
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

/// <summary>
/// Font selection and fallback. Rasterising needs a GPU context, which a test process must not
/// open, so the resources here only record what they were asked to build.
/// </summary>
public class CjkFontLoaderTests
{
    private sealed class FakeFont(string source, bool builtIn, int glyphs) : IFontFace
    {
        public int PixelSize => 10;
        public bool IsBuiltIn => builtIn;
        public string Source => source;
        public int GlyphCount => glyphs;
        public void Dispose() { }
    }

    private sealed class RecordingResources : IGraphicsResources
    {
        public List<(byte[] Sfnt, string Source, int Size, IReadOnlyList<int> Codepoints)> Loads { get; } = [];
        public IFontFace BuiltInFont { get; } = new FakeFont("built-in", true, 95);
        public ITexture LoadTexture(byte[] png) => throw new NotSupportedException();

        public IFontFace LoadFont(byte[] sfnt, string source, int pixelSize, IReadOnlyList<int> codepoints)
        {
            Loads.Add((sfnt, source, pixelSize, codepoints));
            return new FakeFont(source, false, codepoints.Count);
        }
    }

    /// <summary>
    /// The last entry has a collection header that declares five faces, but the file ends before
    /// their offsets. It therefore passes a check of the leading tag and fails only when the faces
    /// are looked up.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty.ttc", [] },
        { "text.ttf", "this is not a font"u8.ToArray() },
        { "truncated.ttc", "ttcf\0\u0001\0\0\0\0\0\u0005"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_or_missing_font_falls_back_to_the_built_in_font(string name, byte[] content)
    {
        string dir = Directory.CreateTempSubdirectory("brisa-font-").FullName;
        try
        {
            string path = Path.Combine(dir, name);
            File.WriteAllBytes(path, content);
            var resources = new RecordingResources();

            Assert.Same(resources.BuiltInFont, CjkFontLoader.Load(resources, 24, "你好", path));
            Assert.Same(resources.BuiltInFont, CjkFontLoader.Load(resources, 24, "你好", Path.Combine(dir, "missing.ttf")));
            // An empty list shows that bad files are rejected before the graphics resources are
            // asked for anything.
            Assert.Empty(resources.Loads);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [CjkCollectionFact]
    public void System_collection_is_loaded_as_one_standalone_face()
    {
        string path = SystemFontLocator.FindCjkFont()!;
        var resources = new RecordingResources();

        var font = CjkFontLoader.Load(resources, 32, "欢迎 Brisa", path);

        var load = Assert.Single(resources.Loads);
        Assert.False(font.IsBuiltIn);
        Assert.False(SfntFace.IsCollection(load.Sfnt));
        // The suffix records the index of the face taken out of the collection.
        Assert.Equal($"{path}#0", load.Source);
        Assert.Equal(32, load.Size);
        // The text has no question mark, so the loader must have added it.
        Assert.Equal('?', load.Codepoints[0]);
        Assert.Contains('欢', load.Codepoints);
    }
}
