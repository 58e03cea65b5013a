/*
 * Checks that PixelImage.FromPng turns top-first PNG rows into an image addressed from the bottom,
 * and that bad input throws. The PNGs are assembled from known colours, so the decoder is tested
 * without the project's encoder.
 */
using Brisa.Engine.Rendering;

namespace Brisa.Engine.Tests.Rendering;

public class PixelImageTests
{
    private static readonly Rgba Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), White = new(255, 255, 255);

    /// <summary>An 8-bit RGBA PNG written by hand; PNG rows run from the top.</summary>
    private static byte[] Png(Rgba[][] rowsTopFirst)
    {
        var raw = new MemoryStream();
        foreach (var row in rowsTopFirst)
        {
            raw.WriteByte(0); // no filter
            foreach (var p in row) raw.Write([p.R, p.G, p.B, p.A]);
        }
        // Bit depth 8 with colour type 6 is RGBA, matching the four bytes written per pixel.
        return PngFile.Image(rowsTopFirst[0].Length, rowsTopFirst.Length, 8, 6, raw.ToArray());
    }

    [Theory]
    [InlineData(0, 0, "blue")]
    [InlineData(1, 0, "white")]
    [InlineData(0, 1, "red")]
    [InlineData(1, 1, "green")]
    public void Rows_count_from_the_bottom(int x, int y, string expected)
    {
        // Blue and white form the last row in the file, so they are read at y = 0.
        var image = PixelImage.FromPng(Png([[Red, Green], [Blue, White]]));
        var colours = new Dictionary<string, Rgba> { ["red"] = Red, ["green"] = Green, ["blue"] = Blue, ["white"] = White };

        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(colours[expected], image.GetPixel(x, y));
    }

    [Fact]
    public void Bad_input_fails_with_a_clear_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => PixelImage.FromPng([1, 2, 3, 4, 5]));
        Assert.Contains("5 bytes", e.Message);

        var image = PixelImage.FromPng(Png([[Red, Green], [Blue, White]]));
        // With a width of 2, column 2 is the first one outside. Without a range check, y * width +
        // x would silently land in the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(0, -1));
    }
}
