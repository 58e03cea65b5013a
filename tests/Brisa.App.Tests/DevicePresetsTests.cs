/*
 * Checks how DevicePresets.Parse turns a JSON text with a "devices" array into devices, and how it
 * refuses a faulty one. One test reads the shipped file and pins values of its three presets; the
 * others pass small JSON strings, some built around the Notched entry. A refusal must be an
 * AppStartException whose message holds the name given as Parse's second argument and, for a bad
 * entry, its index and the value at fault.
 */
using Brisa.Engine.Platform;

namespace Brisa.App.Tests;

public class DevicePresetsTests
{
    /// <summary>
    /// The native size is 4/3 of the display size, so a cut-out left unscaled would show. The
    /// bad-entry cases replace exact pieces of this text: change a value or its spacing here and
    /// their Replace finds nothing, leaving the preset valid.
    /// </summary>
    private const string Notched = """
        { "name": "n", "width": 1080, "height": 2340, "nativeWidth": 1440, "nativeHeight": 3120,
          "cutout": { "top": 80 }, "platform": "Android", "model": "BN-X80", "ppi": 400, "sdkInt": 30 }
        """;

    [Fact]
    public void The_shipped_presets_read_and_the_notched_phone_is_as_described()
    {
        var devices = DevicePresets.Parse(File.ReadAllText(DevicePresets.DefaultFile), DevicePresets.FileName);

        Assert.Equal(["notched-phone", "tall-phone", "tablet"], devices.Select(d => d.Name));
        var notched = devices[0];
        // Native and display size are equal here, so this phone's 80-pixel cut-out needs no
        // scaling.
        Assert.Equal((1080, 2340, 1080, 2340), (notched.Width, notched.Height, notched.NativeWidth, notched.NativeHeight));
        Assert.Equal(new DisplayInsets(80, 0, 0, 0), notched.Cutout);
        Assert.Equal(PlatformKind.Android, notched.Kind);
        Assert.Null(devices[1].Cutout);
        Assert.False(devices[2].IsPortrait);
    }

    [Fact]
    public void A_preset_reads_its_cut_out_with_absent_edges_as_zero()
    {
        var device = Assert.Single(DevicePresets.Parse($$"""{ "devices": [ {{Notched}} ] }""", "test"));

        Assert.Equal(new DisplayInsets(80, 0, 0, 0), device.Cutout);
        Assert.Equal(new DisplayInsets(60, 0, 0, 0), device.ScreenInsets());   // 80 native pixels at 1080 of 1440
    }

    [Theory]
    [InlineData("""{ "devices": 3 }""", "it needs a \"devices\" array")]
    [InlineData("""{ "devices": [ { "name": "x" } ] }""", "device 0:")]
    [InlineData("not json", "are not valid")]
    public void Bad_presets_name_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<AppStartException>(() => DevicePresets.Parse(json, "devices.json"));
        Assert.Contains("the device presets devices.json are not valid", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The cut-out is measured against the native height: 3120 equals it and is already refused.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 1080", "\"width\": 0", "\"width\" must be from 1 to 8192, got 0")]
    [InlineData("\"platform\": \"Android\"", "\"platform\": \"Phone\"", "\"platform\" Phone is none of")]
    [InlineData("\"top\": 80", "\"top\": 3120", "cut-out \"top\" 3120 covers the whole display")]
    [InlineData("\"top\": 80", "\"top\": -1", "\"top\" must be a whole number of at least 0")]
    [InlineData("\"name\": \"n\"", "\"name\": \"\"", "\"name\" is empty")]
    public void A_bad_entry_says_which_value_is_wrong(string good, string bad, string expected)
    {
        string json = $$"""{ "devices": [ {{Notched.Replace(good, bad, StringComparison.Ordinal)}} ] }""";
        var e = Assert.Throws<AppStartException>(() => DevicePresets.Parse(json, "devices.json"));
        Assert.Contains("device 0: " + expected, e.Message);
    }
}
