using System.Text.Json.Nodes;

namespace Brisa.DevServers.Session;

/// <summary>
/// The demo game server's friend list: a fixed roster of seeded friends (name, level, avatar number), most recently
/// online first, handed out a page at a time. Each reload round brings <see cref="ComingOnline"/> other friends to
/// the top, so a refreshed list shows new rows.
/// </summary>
public static class FriendRoutes
{
    public const string List = "game.friendHandler.list";
    public const int Total = 200, DefaultPageSize = 50, MaxPageSize = 100, ComingOnline = 5, Avatars = 8;

    private static readonly string[] Syllables = ["ka", "ri", "mo", "sen", "ta", "lu", "vi", "no", "ra", "zel", "fi", "do", "ma", "qin", "ye", "bo"];

    /// <summary>Registers the route on <paramref name="server"/>.</summary>
    public static void Register(SessionServer server) => server.Handle(List, (_, message) => Page(message.data));

    /// <summary>
    /// The answer to {"page", "size", "round"} (each optional: 0, 50, 0): code 200 with "page", "total" and
    /// "friends" ({"uid", "name", "level", "avatar"} each), or code 400 naming the bad member.
    /// </summary>
    public static JsonObject Page(JsonObject request)
    {
        if (!Whole(request, "page", 0, out int page, 0, int.MaxValue / MaxPageSize)
            || !Whole(request, "size", DefaultPageSize, out int size, 1, MaxPageSize)
            || !Whole(request, "round", 0, out int round, 0, int.MaxValue / ComingOnline))
            return new JsonObject { ["code"] = 400, ["error"] = $"page (0 or more), size (1 to {MaxPageSize}) and round (0 or more) are whole numbers" };
        var friends = new JsonArray();
        int first = page * size;
        for (int k = first; k < Math.Min(first + size, Total); k++)
            friends.Add(Friend((round * ComingOnline + k) % Total));
        return new JsonObject { ["code"] = 200, ["page"] = page, ["total"] = Total, ["friends"] = friends };
    }

    /// <summary>Friend <paramref name="i"/> of the roster, the same in every run.</summary>
    public static JsonObject Friend(int i)
    {
        string first = Syllables[i * 7 % Syllables.Length], second = Syllables[(i * 5 + 3) % Syllables.Length];
        string name = char.ToUpperInvariant(first[0]) + first[1..] + second + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new JsonObject { ["uid"] = 1000 + i, ["name"] = name, ["level"] = 1 + i * 37 % 60, ["avatar"] = i % Avatars };
    }

    private static bool Whole(JsonObject request, string member, int fallback, out int value, int min, int max)
    {
        value = fallback;
        var node = request[member];
        if (node is null) return true;
        if (node is not JsonValue v || !v.TryGetValue(out double d) || d != Math.Floor(d) || d < min || d > max) return false;
        value = (int)d;
        return true;
    }
}
