using Brisa.Host.Launch;
using Brisa.Lua;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Launch;

[Collection(HostStateCollection.Name)]
public sealed class ConnectProxyTests : IDisposable
{
    private readonly LuaEnv game = new(), framework = new();

    public ConnectProxyTests()
    {
        HostState.Reset();
        game.DoString("P = CS.com.corvane.brisa.orbal.LuaConnectProxy");
        framework.DoString("P = CS.com.corvane.brisa.orbal.LuaConnectProxy");
    }

    public void Dispose()
    {
        HostState.Reset();
        game.Dispose();
        framework.Dispose();
    }

    [Fact]
    public void The_two_sides_talk_through_their_tables()
    {
        framework.DoString("P.SetBrisaEvent('Add', function(name, v) return tostring(tonumber(v) + 1) end)");
        game.DoString("P.SetGameEvent('Echo', function(name, v) return name .. ':' .. v end)");

        Assert.Equal("42", game.DoString("return P.SendStringToBrisa('Add', '41')")[0]);
        Assert.Equal("Echo:hi", framework.DoString("return P.SendStringToGame('Echo', 'hi')")[0]);
        Assert.Equal("", framework.DoString("return P.SendStringToBrisa('Echo', 'hi')")[0]);   // not in the other table
    }

    [Fact]
    public void A_second_handler_replaces_the_first_and_clearing_an_unknown_name_does_nothing()
    {
        framework.DoString("""
            P.SetBrisaEvent('M', function() return 'first' end)
            P.SetBrisaEvent('M', function() return 'second' end)
            P.ClearBrisaEvent('unknown')
            """);

        Assert.Equal("second", LuaConnectProxy.SendStringToBrisa("M", ""));
        LuaConnectProxy.ClearBrisaEvent("M");
        Assert.Null(LuaConnectProxy.GetBrisaEvent("M"));
        Assert.Equal("", LuaConnectProxy.SendStringToBrisa("M", ""));
    }

    [Theory]
    [InlineData("return nil", "")]
    [InlineData("return", "")]
    [InlineData("return 7", "7")]
    [InlineData("return 2.5", "2.5")]
    [InlineData("return true", "true")]
    [InlineData("return 'a', 'b'", "a")]
    public void Results_come_back_as_text(string body, string expected)
    {
        game.DoString($"P.SetGameEvent('R', function() {body} end)");
        Assert.Equal(expected, LuaConnectProxy.SendStringToGame("R", "x"));
        Assert.Equal("", LuaConnectProxy.SendStringToGame("none", "x"));
    }

    [Fact]
    public void Lists_arrive_as_sequences_in_the_handlers_environment()
    {
        framework.DoString("P.SetBrisaEvent('L', function(name, list) return name .. #list .. table.concat(list, ',') end)");

        Assert.Equal("L3a,b,c", game.DoString("return P.SendStringListToBrisa('L', {'a', 'b', 'c'})")[0]);
        Assert.Equal("L2x,y", LuaConnectProxy.SendStringListToBrisa("L", ["x", "y"]));
        Assert.Equal("", LuaConnectProxy.SendStringListToGame("L", ["x"]));
    }

    [Fact]
    public void Get_returns_the_stored_function_or_nothing()
    {
        game.DoString("P.SetGameEvent('G', function() return 'g' end)");

        Assert.Equal("g", game.DoString("return P.GetGameEvent('G')()")[0]);
        Assert.Null(game.DoString("return P.GetGameEvent('absent')")[0]);
    }
}
