using System.Text.Json.Nodes;
using Brisa.Host.Net.Protocol;
using Marlo.MarloLib;

namespace Brisa.DevServers.Session;

/// <summary>
/// The gate: hands out the game server's address, and through "info"."rsa" tells the client
/// whether to encrypt its session with the game server.
/// </summary>
public static class GateRoutes
{
    public const string RouterEntry = "gate.gateHandler.routerEntry";
    public const string SpecialRoute = "gate.gateHandler.specialRoute";

    /// <summary>
    /// Registers routerEntry (announces <paramref name="rsa"/>) and specialRoute (announces what the
    /// request's "rsa" names: "prime", "null", "missing" or "noinfo"; <paramref name="rsa"/> otherwise).
    /// </summary>
    public static void Register(SessionServer gate, string gameHost, int gamePort, GateRsa rsa)
    {
        gate.Handle(RouterEntry, (_, _) => Reply(gameHost, gamePort, rsa));
        gate.Handle(SpecialRoute, (_, message) =>
            Reply(gameHost, gamePort, Parse(message.data["rsa"]) ?? rsa));
    }

    private static GateRsa? Parse(JsonNode? value) => (value as JsonValue)?.TryGetValue(out string? name) == true
        ? name switch { "prime" => GateRsa.Prime, "null" => GateRsa.Null, "missing" => GateRsa.Missing, "noinfo" => GateRsa.NoInfo, _ => null }
        : null;

    private static JsonObject Reply(string host, int port, GateRsa rsa)
    {
        var reply = new JsonObject { ["code"] = 200, ["host"] = host, ["port"] = port };
        var dh = SharedKeyMaker.CreateDiffieHellman();
        switch (rsa)
        {
            case GateRsa.Prime:
                reply["info"] = new JsonObject
                {
                    ["rsa"] = new JsonObject { ["prime"] = DiffieHellman.ToBase64(dh.Prime), ["generator"] = (int)dh.Generator },
                };
                break;
            case GateRsa.Null:
                reply["info"] = new JsonObject { ["rsa"] = null };
                break;
            case GateRsa.Missing:
                reply["info"] = new JsonObject();
                break;
        }
        return reply;
    }
}
