/*
 * Checks how NetworkManager hands a message to the handlers of its route, and how a BaseProtocol
 * group adds and removes a whole table of them. No server is involved: the tests call Dispatch
 * directly and compare what a Recorder wrote down. The manager is one shared instance, so each
 * test uses route names of its own and removes the handlers it leaves registered.
 */
using Brisa.Host.Net.Room;

namespace Brisa.Host.Tests.Net.Room;

[Collection(RoomCollection.Name)]
public class NetworkManagerTests
{
    private sealed class Recorder
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Each call creates a new delegate that is not equal to earlier ones, so a test must keep
        /// the returned handler to be able to remove it.
        /// </summary>
        public ProtocolHandler Handler(string name) => (route, msg) => Calls.Add($"{name}:{route}:{msg}");
    }

    private sealed class TwoRoutes(ProtocolHandler a, ProtocolHandler b) : BaseProtocol
    {
        protected override void InitProtocolDic()
        {
            // The lambdas read a and b when a message arrives, not when the table is filled.
            _protocolDic["test.route.a"] = (r, m) => a(r, m);
            _protocolDic["test.route.b"] = (r, m) => b(r, m);
        }
    }

    [Fact]
    public void Handlers_run_in_registration_order_once_each_and_unknown_routes_are_ignored()
    {
        var manager = NetworkManager.GetInstance();
        var recorder = new Recorder();
        ProtocolHandler first = recorder.Handler("1"), second = recorder.Handler("2");
        manager.AddProtocolHandler("test.order", first);
        manager.AddProtocolHandler("test.order", second);
        // Registering the same handler again must neither run it twice nor move it behind the
        // second one.
        manager.AddProtocolHandler("test.order", first);

        manager.Dispatch("test.order", "{}");
        manager.Dispatch("test.nobody", "{}");
        // One removal is enough although the handler was added twice. Removing from a route
        // without handlers, as in the next call, must do nothing.
        manager.RemoveProtocolHandler("test.order", first);
        manager.RemoveProtocolHandler("test.nobody", first);
        manager.Dispatch("test.order", "{\"x\":1}");
        manager.RemoveProtocolHandler("test.order", second);

        Assert.Equal(["1:test.order:{}", "2:test.order:{}", "2:test.order:{\"x\":1}"], recorder.Calls);
        Assert.Same(manager, NetworkManager.GetInstance());
    }

    [Fact]
    public void A_handler_that_removes_itself_or_throws_does_not_stop_the_others()
    {
        var manager = NetworkManager.GetInstance();
        var recorder = new Recorder();
        ProtocolHandler? leaving = null;
        // The lambda refers to its own variable, so it can unregister itself while Dispatch is
        // still going through the handlers of that route.
        leaving = (route, msg) => { recorder.Calls.Add("leaving"); manager.RemoveProtocolHandler(route, leaving!); };
        ProtocolHandler failing = (_, _) => throw new InvalidOperationException("handler failed");
        var staying = recorder.Handler("staying");
        manager.AddProtocolHandler("test.self", leaving);
        // Placed between the leaving and the staying handler, so staying is reached only if
        // neither the removal nor the exception cuts the round short.
        manager.AddProtocolHandler("test.self", failing);
        manager.AddProtocolHandler("test.self", staying);

        manager.Dispatch("test.self", "a");
        // On the second message the leaving handler is gone, while the failing one throws again
        // without being dropped.
        manager.Dispatch("test.self", "b");
        manager.RemoveProtocolHandler("test.self", failing);
        manager.RemoveProtocolHandler("test.self", staying);

        Assert.Equal(["leaving", "staying:test.self:a", "staying:test.self:b"], recorder.Calls);
    }

    [Fact]
    public void A_protocol_group_registers_and_unregisters_its_handlers()
    {
        var recorder = new Recorder();
        var group = new TwoRoutes(recorder.Handler("a"), recorder.Handler("b"));
        var manager = NetworkManager.GetInstance();

        group.AddProtocols();
        manager.Dispatch("test.route.a", "1");
        manager.Dispatch("test.route.b", "2");
        group.RemoveProtocols();
        // Sent after the group was removed, so "3" must not appear among the recorded calls.
        manager.Dispatch("test.route.a", "3");

        Assert.Equal(["a:test.route.a:1", "b:test.route.b:2"], recorder.Calls);
    }
}
