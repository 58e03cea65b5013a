/*
 * Exercises the event bus from Lua, as scripts use it: the constructor defines handlers that
 * append a letter to the global heard, and the tests bind, unbind and fire through E and compare
 * the text that results. The letters show which handlers ran and in what order. The environment
 * and heard are new for each test, while the bus is shared through EventManager.Instance until
 * HostState.Reset replaces it.
 */
using Assets.Scripts.Game.CommonModule;
using Brisa.Engine.Logging;
using Brisa.Lua;

namespace Brisa.Host.Tests.Movement;

[Collection("bridge")]
public class EventManagerTests : Bridge.BridgeFixture
{
    readonly LuaEnv env = new();

    public EventManagerTests() => env.DoString("""
        E = CS.Assets.Scripts.Game.CommonModule.EventManager.Instance
        heard = ''
        function a() heard = heard .. 'a' end
        function b() heard = heard .. 'b' end
        function bad() error('handler failed') end
        """);

    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Returns the first result of the script as text, so a number such as curFireKey can be
    /// compared with the same string parameter as heard.
    /// </summary>
    string Run(string lua) => Convert.ToString(env.DoString(lua, "case")[0], System.Globalization.CultureInfo.InvariantCulture) ?? "nil";

    [Theory]
    // bound twice, a handler runs once and moves to the end; keys by number or by name
    [InlineData("E:BindEvent(6, a) E:BindEvent('OnRoomInit', b) E:BindEvent(6, a) E:FireEvent('OnRoomInit') return heard", "ba")]
    // the same Lua function unbinds its handler
    [InlineData("E:BindEvent(16, a) E:BindEvent(16, b) E:UnBindEvent('AddPlayer', a) E:FireEvent(16) return heard", "b")]
    [InlineData("E:BindEvent(16, a) E:UnBindEvent(16, a) E:FireEvent(16) return heard .. tostring(E.eventListeners:ContainsKey(16))", "false")]
    // unbinding from a key without handlers, and firing one, do nothing
    [InlineData("E:UnBindEvent(3, a) E:FireEvent(3) return heard .. E.curFireKey", "0")]
    [InlineData("E:BindEvent('AddPlayer', a) E:FireEvent('AddPlayer') return E.curFireKey", "16")]
    // a raising handler is logged and the others still run
    [InlineData("E:BindEvent(6, a) E:BindEvent(6, bad) E:BindEvent(6, b) E:FireEvent(6) E:FireEvent(6) return heard", "abab")]
    public void Scripts_bind_unbind_and_fire(string lua, string expected) => Assert.Equal(expected, Run(lua));

    [Fact]
    public void A_raising_handler_is_logged_under_FireEvent()
    {
        // The failure must not reach the script: Run returns normally, and both the bus's own
        // prefix and the handler's message are in the log.
        Run("E:BindEvent(6, bad) E:BindEvent(6, a) E:FireEvent(6) return heard");
        Assert.True(Logged(LogLevel.Error, "FireEvent err : "));
        Assert.True(Logged(LogLevel.Error, "handler failed"));
    }

    /// <summary>
    /// Names are case-sensitive, and 27 fits the range but belongs to no key. 262 and -1 have to be
    /// refused before any narrowing to a byte: 262 would otherwise wrap to 6, which is OnRoomInit.
    /// </summary>
    [Theory]
    [InlineData("E:BindEvent('Nope', a)", "no event key is named 'Nope'")]
    [InlineData("E:BindEvent('onroominit', a)", "no event key is named 'onroominit'")]
    [InlineData("E:FireEvent(27)", "no event key has the number 27")]
    [InlineData("E:BindEvent(262, a)", "262 is outside 0..255")]
    [InlineData("E:BindEvent(-1, a)", "-1 is outside 0..255")]
    public void Unknown_keys_raise_and_bind_nothing(string lua, string message)
    {
        var e = Assert.Throws<LuaException>(() => env.DoString(lua));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Empty(EventManager.Instance.eventListeners);
    }

    [Fact]
    public void The_bus_belongs_to_the_launch()
    {
        var bus = EventManager.Instance;
        Assert.Same(bus, EventManager.Instance);
        // After a reset, Instance yields a new bus, so a reference kept from before, such as E in
        // a script, would still point to the old one with its handlers.
        Host.Launch.HostState.Reset();
        Assert.NotSame(bus, EventManager.Instance);
    }
}
