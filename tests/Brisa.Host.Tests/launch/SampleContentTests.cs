using System.Globalization;
using Brisa.Engine.Input;
using Brisa.Host.Launch;
using com.corvane.brisa.orbal;
using JsonAutomaticColor;

namespace Brisa.Host.Tests.Launch;

/// <summary>The repository's own sample scripts, bundled by the bundler and booted in both environments.</summary>
[Collection(HostStateCollection.Name)]
public class SampleContentTests
{
    /// <summary>
    /// Asks the running game through the proxy's CounterValue event; the answer must be a whole
    /// number or the parse throws, so wait for the event to be registered first.
    /// </summary>
    private static int Counter() => int.Parse(LuaConnectProxy.SendStringToGame("CounterValue", ""), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_counter_goes_round_both_environments_and_R_reboots_the_game(bool looseScripts)
    {
        // The world supplies only the engine and its folders here; content comes from the
        // repository through a separate bootstrap.
        using var world = new HostWorld();
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content, LooseScripts = looseScripts };
        var built = bootstrap.BuildBundles(world.Engine.Paths.StreamingAssetsPath);
        bootstrap.LoadFirstScene(world.Engine, built);
        world.StepUntil(() => LuaConnectProxy.GetGameEvent("CounterValue") is not null, "the sample game to boot");
        Assert.NotNull(world.Engine.FindNode("Main Camera"));
        Assert.NotNull(world.Engine.FindNode("NativeManager"));
        Assert.NotEmpty(ReadingColorTable.colorskins!.ColorStyleSkin);   // the shipped colour-skin table

        // 35 frames of 0.1 s are 3.5 s, in which the game counts to 3 and the framework must have
        // received as many messages.
        world.Step(0.1, frames: 35);
        Assert.Equal(3, Counter());
        var framework = LuaMain.luaenv!.DoString("return require 'BRISAFramework'")[0] as Brisa.Lua.LuaTable;
        Assert.Equal(3L, framework!["received"]);
        Assert.True((long)framework["fixedTicks"]! > 0);   // turned on through the mediator
        Assert.True((long)framework["lateTicks"]! > 0);

        var firstEnv = veskLaunch.luaenv;
        // The key is held for exactly one frame; the six frames after it make 0.6 s, longer than
        // the launcher's half-second wait.
        world.Engine.Input.PressKey(Key.R);
        world.Step(0.1);
        world.Engine.Input.ReleaseKey(Key.R);
        world.Step(0.1, frames: 6);
        // A new environment alone is not enough: the event must also belong to it, or the question
        // below could go to a handler that is not the relaunched game's.
        world.StepUntil(() => veskLaunch.luaenv is { } env && env != firstEnv && LuaConnectProxy.GetGameEvent("CounterValue")?.Env == env,
            "the relaunched game");

        // A count of 0 shows that the game started afresh, while the framework's table lives on
        // and has recorded one restart.
        Assert.Equal(0, Counter());
        Assert.Equal(1L, framework["restarts"]);
        Assert.Equal("", world.Errors);
    }
}
