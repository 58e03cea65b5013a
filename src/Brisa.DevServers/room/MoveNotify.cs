using System.Text.Json.Nodes;

namespace Brisa.DevServers.Room;

/// <summary>A movement notify as a client sends it, its fixed-point integers kept as they came.</summary>
public readonly record struct MoveNotify(long Dx, long Dy, long Cx, long Cy, long SpeedX, long SpeedY, long InWallState, long Index)
{
    private static readonly string[] Members = ["dx", "dy", "cx", "cy", "speedX", "speedY", "inWallState", "index"];

    /// <summary>The reported position in world units.</summary>
    public Point Position => new((double)Cx / RoomServer.FLOAT_CHANGE, (double)Cy / RoomServer.FLOAT_CHANGE);

    /// <summary>The reported velocity in units per second.</summary>
    public Point Velocity => new((double)SpeedX / RoomServer.FLOAT_CHANGE, (double)SpeedY / RoomServer.FLOAT_CHANGE);

    /// <summary>Reads a notify's body; a member missing or not an integer throws <see cref="InvalidDataException"/>.</summary>
    public static MoveNotify Read(JsonObject data)
    {
        Span<long> values = stackalloc long[Members.Length];
        for (int i = 0; i < Members.Length; i++)
        {
            if (data[Members[i]] is not JsonValue value || !TryInteger(value, out var number))
                throw new InvalidDataException($"movement notify member \"{Members[i]}\" is {data[Members[i]]?.ToJsonString() ?? "missing"}, not an integer");
            values[i] = number;
        }
        return new(values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7]);
    }

    // Parsed bodies hold JSON numbers; bodies built in code hold the type they were built from.
    private static bool TryInteger(JsonValue value, out long number)
    {
        if (value.TryGetValue(out number)) return true;
        if (!value.TryGetValue(out int small)) return false;
        number = small;
        return true;
    }
}
