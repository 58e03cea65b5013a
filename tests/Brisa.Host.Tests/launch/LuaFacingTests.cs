/*
 * Pins the names and values that Lua scripts reach through CS, and the arithmetic of the layer
 * masks. Each snippet runs in a fresh LuaEnv without any scripts being booted, and its first
 * result is compared as text; the mask tests call the C# members directly.
 */
using Brisa.Engine.Scene;
using Brisa.Host.Launch;

namespace Brisa.Host.Tests.Launch;

[Collection(HostStateCollection.Name)]
public class LuaFacingTests
{
    /// <summary>
    /// The patch-folder case compares the last eight characters, exactly the length of "/Patches",
    /// because the start of the path varies by machine.
    /// </summary>
    [Theory]
    [InlineData("CS.veskLaunch.IsSetStatusBar = true return tostring(CS.com.corvane.brisa.orbal.SafeAreaAdapter.isSetStatusBar)", "true")]
    [InlineData("return CS.veskLaunch.luaAssetbundlePath", "Assets/Lua/")]
    [InlineData("CS.AssetBundleConfig.cacheABFolder = 'Patches' return CS.AssetBundleConfig.normalPatchDir:sub(-8)", "/Patches")]
    [InlineData("return CS.AssetBundleConfig.Manifest .. CS.AssetBundleConfig.assetBundleExt", "assetbundleextlist.ab")]
    [InlineData("return CS.TempValue.FLOAT_CHANGE", "100000")]
    [InlineData("return CS.LAYER_MASK_NAME.IngoreRaycast", "IngoreRaycast")]
    [InlineData("return CS.Constants.GetBroadcastVersion()", "738858")]
    [InlineData("local m = CS.com.corvane.brisa.orbal.LuaComponentMediator() return tostring(m.wake) .. tostring(m.update) .. tostring(m.fixedTick) .. tostring(m.lateTick) .. tostring(m.obj)", "truetruefalsefalsenil")]
    [InlineData("local got CS.DULuaLegacyUtils.toLuaEvent = function(e) got = e end CS.BrisaCallFunctions.Instance:OnScreenSizeChange() return got", "OnScreenSizeChange")]
    public void Scripts_reach_the_host_by_its_names(string lua, string expected)
    {
        // Constructing the world resets the class-wide state even though it is not booted. The
        // environment is declared second and so is disposed first.
        using var world = new HostWorld();
        using var env = new Brisa.Lua.LuaEnv();
        Assert.Equal(expected, Convert.ToString(env.DoString(lua)[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Layer_masks_follow_the_layer_names()
    {
        // Turns a layer name into its single bit, so the expected masks follow the layer table and
        // not fixed numbers.
        int Bit(string name) => 1 << LayerNames.NameToLayer(name);

        Assert.Equal(Bit("Ship"), Constants.ShipOnlyMask);
        Assert.Equal(Bit("Ship") | Bit("Objects") | Bit("ShortObjects"), Constants.ShipAndAllObjectsMask);
        Assert.Equal(~Bit("Ship"), Constants.NotShipMask);
        Assert.Equal(Bit("Shadow") | Bit("Objects") | Bit("IlluminatedBlocking"), Constants.ShadowMask);
        Assert.NotEqual(0, Constants.PlayersOnlyMask);
    }

    /// <summary>
    /// Layer 3 is the value 8: setting it in 0 gives 8, clearing it in 0xF (15) leaves 7. Layer 35
    /// becomes 35 - 32 = 3, and layer 31 is the sign bit, hence int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 8)]
    [InlineData(0xF, 3, false, 7)]
    [InlineData(0, 35, true, 8)]            // the layer is taken modulo 32
    [InlineData(0, 31, true, int.MinValue)]
    public void SetLayerVisible_sets_or_clears_one_bit(int mask, int layer, bool enable, int expected) =>
        Assert.Equal(expected, DebugAPI.WithLayer(mask, layer, enable));
}
