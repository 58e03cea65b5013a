namespace Brisa.Host.Net.Room;

/// <summary>A group of route handlers registered and unregistered together with <see cref="NetworkManager"/>.</summary>
public class BaseProtocol
{
    protected readonly Dictionary<string, ProtocolHandler> _protocolDic = new();

    public BaseProtocol() => InitProtocolDic();

    /// <summary>Fills <see cref="_protocolDic"/>; the base group has no handlers.</summary>
    protected virtual void InitProtocolDic()
    {
    }

    /// <summary>Registers every handler of the group.</summary>
    public void AddProtocols()
    {
        var manager = NetworkManager.GetInstance();
        foreach (var (route, handler) in _protocolDic)
            manager.AddProtocolHandler(route, handler);
    }

    /// <summary>Unregisters every handler of the group.</summary>
    public void RemoveProtocols()
    {
        var manager = NetworkManager.GetInstance();
        foreach (var (route, handler) in _protocolDic)
            manager.RemoveProtocolHandler(route, handler);
    }
}
