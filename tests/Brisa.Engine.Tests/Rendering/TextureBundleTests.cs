/*
 * Follows images from PNG files on disk through the bundle builder and back out of the loaded
 * bundle as textures and sprites. One deliberately broken file shows that a bad image costs only
 * its own asset.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Tests.Assets;

namespace Brisa.Engine.Tests.Rendering;

public class TextureBundleTests
{
    [Fact]
    public void Bundles_built_from_png_files_load_textures_and_sprites_and_log_broken_images()
    {
        using var t = new TestEngine();
        var name = ContentFolder.UniqueBundleName("textures");
        using var content = new ContentFolder().WithDescription($$"""
            { "bundles": [ { "name": "{{name}}", "sources": [
                { "from": "tex", "type": "Texture2D" }, { "from": "icons", "type": "Sprite" } ] } ] }
            """);
        var image = new Texture2D(3, 2);
        // The red pixel sits in the far corner of a non-square image, so flipped or swapped axes
        // would move it.
        image.SetPixel(2, 1, new Color(1, 0, 0, 1));
        Directory.CreateDirectory(Path.Combine(content.Content, "tex"));
        Directory.CreateDirectory(Path.Combine(content.Content, "icons"));
        File.WriteAllBytes(Path.Combine(content.Content, "tex", "map.png"), image.EncodeToPng());
        // Only the start of a PNG signature; the build still succeeds, and the failure appears as
        // a null asset on load.
        File.WriteAllBytes(Path.Combine(content.Content, "tex", "broken.png"), [0x89, 0x50, 0x4E, 0x47, 0, 0]);
        File.WriteAllBytes(Path.Combine(content.Content, "icons", "star.png"), image.EncodeToPng());
        content.Builder().Build();

        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, name), 0, BundleFormat.PrefixLength)!;
        try
        {
            var texture = bundle.LoadAsset<Texture2D>("map")!;
            Assert.Equal((3, 2), (texture.Width, texture.Height));
            Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(2, 1));
            var sprite = bundle.LoadAsset<Sprite>("star")!;
            Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
            Assert.Null(bundle.LoadAsset("broken"));
            // Delivers pending messages before t.Logged is searched.
            Brisa.Engine.Logging.Log.Deliver();
            Assert.Contains(t.Logged, e => e.Message.Contains("broken") && e.Message.Contains("cannot be decoded"));
        }
        finally
        {
            // Runs even when an assertion fails, so the bundle does not stay loaded for other
            // tests.
            bundle.Unload(true);
        }
    }
}
