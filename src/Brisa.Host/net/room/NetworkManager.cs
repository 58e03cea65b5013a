using System.Text.Json.Nodes;
using Brisa.Engine.Logging;
using Brisa.Host.Net.Protocol;

namespace Brisa.Host.Net.Room;

/// <summary>Process-wide registry of room route handlers and the host's way to send on the room session. Main thread only.</summary>
public sealed class NetworkManager
{
    private static NetworkManager? instance;

    private readonly Dictionary<string, ProcessInfo> processInfoDict = new();

    private NetworkManager()
    {
    }

    /// <summary>The single instance, created on first use.</summary>
    public static NetworkManager GetInstance() => instance ??= new NetworkManager();

    /// <summary>Adds <paramref name="handler"/> to the route's list unless it is already there.</summary>
    public void AddProtocolHandler(string route, ProtocolHandler handler)
    {
        if (!processInfoDict.TryGetValue(route, out var info))
            processInfoDict[route] = info = new ProcessInfo(route);
        if (!info.handlerList.Contains(handler))
            info.handlerList.Add(handler);
    }

    /// <summary>Removes <paramref name="handler"/> from the route's list when it is listed.</summary>
    public void RemoveProtocolHandler(string route, ProtocolHandler handler)
    {
        if (processInfoDict.TryGetValue(route, out var info))
            info.handlerList.Remove(handler);
    }

    /// <summary>
    /// Calls the route's handlers in list order; a route without handlers is ignored. Runs over a copy
    /// of the list so a handler may add or remove handlers; a failing handler is logged and the rest still run.
    /// </summary>
    public void Dispatch(string route, string msg)
    {
        if (!processInfoDict.TryGetValue(route, out var info))
            return;
        foreach (var handler in info.handlerList.ToArray())
        {
            try
            {
                handler(route, msg);
            }
            catch (Exception e)
            {
                Log.Error($"Dispatch {route} err : {e.Message}\n{e.StackTrace}");
            }
        }
    }

    /// <summary>Sends <paramref name="js_data"/> as a request on the current room session.</summary>
    public void SendMessage(string route, JsonNode js_data) => NetworkComponent.SendMsg(route, JsonBodyEncoder.ToText(js_data));

    /// <summary>Sends <paramref name="js_data"/> as a notify on the current room session.</summary>
    public void NotifyMessage(string route, JsonObject js_data) => NetworkComponent.NotifyMessage(route, JsonBodyEncoder.ToText(js_data));
}
