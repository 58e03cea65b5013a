/*
 * Takes the device table from the repository's content through the bundler to a panel's anchors.
 * The order matters: the bundles are built, the phone is applied and the script's decide function
 * is set as the "GetSafeArea" event before the panel is added, because the adapter asks for the
 * safe area while it is being added.
 */
using Brisa.Engine.Platform;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Screen;

/// <summary>The sample's device table, bundled by our bundler, and the framework's own "GetSafeArea" script deciding from it.</summary>
[Collection(HostStateCollection.Name)]
public class DeviceTableTests
{
    /// <summary>
    /// Replace returns the text unchanged when the "boot.ab" entry is not found exactly as written
    /// here; the test's NotEqual check catches that.
    /// </summary>
    private static readonly string Bundles = HostWorld.BundlesJson.Replace("""
          { "name": "boot.ab",
        """, """
          { "name": "config/devicesafeareaconfig.ab", "sources": [ { "from": "assets/devicesafearea", "include": ["*.json"], "type": "DataAsset" } ] },
          { "name": "boot.ab",
        """, StringComparison.Ordinal);

    /// <summary>
    /// On a screen 2340 high, a reserve of 80 puts the panel's top at 2260, and a cut-out of 100
    /// puts it at 2240.
    /// </summary>
    [Theory]
    [InlineData("BN-X80", 100, 2260)]       // in the table: its reserve of 80, not the cut-out's 100
    [InlineData("XY-UNKNOWN", 100, 2240)]   // not in the table: the screen utility's insets
    public void On_a_phone_the_framework_decides_from_the_device_table_or_the_screen_utility(string model, int cutoutTop, int safeTop)
    {
        using var world = new HostWorld(screenWidth: 1080, screenHeight: 2340);
        Assert.NotEqual(HostWorld.BundlesJson, Bundles);
        world.WriteScripts(new Dictionary<string, string>
        {
            ["bundles.json"] = Bundles,
            ["assets/devicesafearea/DeviceSafeareaConfig.json"] = File.ReadAllText(Path.Combine(RepositoryFolders.Content, "assets", "devicesafearea", "DeviceSafeareaConfig.json")),
        });
        world.Bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        new SimulatedDevice("phone", 1080, 2340, 1080, 2340, new DisplayInsets(cutoutTop, 0, 0, 0), PlatformKind.Android, model, 400, 30, false).Apply(world.Engine);
        using var framework = new LuaEnv();
        string script = File.ReadAllText(Path.Combine(RepositoryFolders.Content, "framework", "com", "corvane", "brisa", "SafeArea.lua"));
        var module = (LuaTable)framework.DoString(script, "framework/com/corvane/brisa/SafeArea.lua")[0]!;
        LuaConnectProxy.SetBrisaEvent("GetSafeArea", module.Get<LuaFunction>("decide"));
        using var rig = new ScreenRig(world);

        var panel = rig.Stretched("Panel").AddComponent<SafeAreaAdapter>().Panel!;

        Assert.NotNull(SafeAreaAdapter.soDeviceSafearea);
        // This counts the entries of the real content file, so adding an Android phone there means
        // changing the number here.
        Assert.Equal(2, SafeAreaAdapter.soDeviceSafearea!.Android.Count);
        Assert.Equal((float)safeTop / 2340, panel.AnchorMax.Y, 5);
        Assert.Equal(2340 - safeTop, SafeAreaAdapter.up_zoom);
        world.Step();
        Assert.Empty(world.Errors);
    }
}
