/*
 * Drives the asset manager from Lua, to check what scripts see: callbacks, shared jobs, number
 * types and error texts. Each test gets its own sample world and Lua environment, and the scripts
 * leave results in Lua globals that the C# side polls while it steps the engine.
 */
using Brisa.Engine.Assets;
using Brisa.Lua;

namespace Brisa.Host.Tests.Assets;

/// <summary>Scripts drive the manager through its generated bindings in a real Lua VM.</summary>
[Collection(AssetCollection.Name)]
public sealed class AssetManagerLuaTests : IDisposable
{
    private readonly AssetWorld _world = AssetWorld.Sample();
    private readonly LuaEnv _lua = new();

    public AssetManagerLuaTests()
    {
        // Gives scripts the type object that the load calls take as their last argument.
        _lua.Globals.Set("TextAsset", typeof(TextAsset));
        _lua.DoString("AM = CS.Brisa.Host.Assets.AssetManager");
    }

    public void Dispose()
    {
        // The Lua environment goes first, while the engine its callbacks were registered with
        // still exists.
        _lua.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_script_starts_the_manager_loads_with_a_callback_and_shares_the_job()
    {
        _lua.DoString("AM.Initialize(function(err) initError = err end)");
        // The global stays nil until the callback runs, so frames are stepped until it appears.
        _world.RunUntil(() => _lua.Globals["initError"] is not null);
        Assert.Equal("", _lua.Globals["initError"]);

        _lua.DoString("""
            job = AM.LoadAsync("ui/login", "title", TextAsset)
            job.loadComplete:Add(function(j) loaded = j.Asset.Text .. " " .. j.Referenced end)
            """);
        _world.RunUntil(() => _lua.Globals["loaded"] is not null);
        Assert.Equal("title 1", _lua.Globals["loaded"]);

        // The second load raises the count from 1 to 2 and the unload brings it back to 1. Lua
        // integers arrive as long and floats as double, hence 1L beside 1.0.
        var result = _lua.DoString("""
            local again = AM.Load("ui/login", "title", TextAsset)
            AM.Unload(again, false)
            return rawequal(again, job), job.Referenced, job.loadState, job.IsDone, job.Progress,
                AM.GetAssetBundleExtInfo("ui/login.ab").assetBundleDependencies.Length,
                AM.GetAssetBundleExtInfo("ui/login.ab").assetExtInfoList.Count
            """);
        Assert.Equal(new object?[] { true, 1L, 3L, true, 1.0, 1L, 0L }, result);
    }

    [Theory]
    [InlineData("AM.Load(1, 2, 3, 4)", "invalid arguments to AssetManager.Load!")]
    [InlineData("AM.LoadAsync({})", "invalid arguments to AssetManager.LoadAsync!")]
    [InlineData("AM.Unload({}, 1)", "invalid arguments to AssetManager.Unload!")]
    [InlineData("AM.UnloadAssetBundle(1, 2)", "invalid arguments to AssetManager.UnloadAssetBundle!")]
    public void Calls_that_fit_no_form_raise_the_fixed_error(string call, string expected)
    {
        // The arguments match no overload, so the error has to surface as a Lua error in the
        // calling script.
        var error = Assert.Throws<LuaException>(() => _lua.DoString(call));
        Assert.Contains(expected, error.Message);
    }
}
