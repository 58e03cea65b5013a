namespace Brisa.Host.Net.Room;

/// <summary>The handlers registered for one route, in registration order, without duplicates.</summary>
public sealed class ProcessInfo
{
    public ProcessInfo(string route) => this.route = route;

    public readonly string route;
    public readonly List<ProtocolHandler> handlerList = [];
}
