/*
 * Uses a MarloClient that was never connected to check its message queue and how it refuses to
 * send. Messages enter through processMessage and leave one at a time, through GetMsg or through
 * notifyLua, which hands them to onMessage. DeliveredLog captures the warnings and errors.
 */
using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Tests.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.Host.Tests.Net.Session;

public class MessageQueueTests
{
    [Fact]
    public void Messages_queue_oldest_first_with_route_and_type_and_a_growing_backlog_is_logged()
    {
        using var log = new DeliveredLog();
        var pc = new MarloClient();
        // Filling the queue exactly to the warning step has to log one warning, not one per
        // message.
        for (int n = 0; n < MarloClient.QueueWarningStep; n++)
            pc.processMessage(new Message(MessageType.MSG_PUSH, "onPush", 0, new JsonObject { ["n"] = n }));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"{MarloClient.QueueWarningStep} undelivered messages"));

        Assert.Equal("""{"n":0,"route":"onPush","type":3}""", pc.GetMsg());
        var delivered = new List<string>();
        pc.onMessage = delivered.Add;
        pc.notifyLua();
        // GetMsg already took message 0, so notifyLua delivers message 1 and stops there, leaving
        // two fewer than were queued.
        Assert.Equal(["""{"n":1,"route":"onPush","type":3}"""], delivered);
        Assert.Equal(MarloClient.QueueWarningStep - 2, pc.QueuedMessages);
    }

    [Fact]
    public void Requests_and_notifies_while_not_open_are_refused_without_using_an_id()
    {
        using var log = new DeliveredLog();
        var pc = new MarloClient();
        Assert.False(pc.request("r.h.a", "{}"));
        Assert.False(pc.notify("r.h.a", "{}"));
        // Ids start at 1, and a refused request must not use one up.
        Assert.Equal(1u, pc.reqId);
        Assert.True(log.Contains(LogLevel.Warning, "request r.h.a dropped: the session is CLOSED"));
        // With no socket set up, connect returns false and logs the error instead of throwing.
        Assert.False(pc.connect());
        Assert.True(log.Contains(LogLevel.Error, "connect err : "));
    }
}
