using System.Text.Json.Nodes;

namespace Brisa.DevServers.Session;

/// <summary>Routes every development server offers.</summary>
public static class DevRoutes
{
    public const string Echo = "dev.devHandler.echo";
    public const string Time = "dev.devHandler.time";

    /// <summary>Registers echo (answers with the request's body) and time (milliseconds since 1970 UTC).</summary>
    public static void Register(SessionServer server)
    {
        // The request's body is its own: nothing reads it after the handler.
        server.Handle(Echo, (_, message) => message.data);
        server.Handle(Time, (_, _) => new JsonObject { ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
    }
}
