namespace Brisa.Host.Net.Room;

/// <summary>A handler of one room route: the route and the message as JSON text.</summary>
public delegate void ProtocolHandler(string route, string msg);
