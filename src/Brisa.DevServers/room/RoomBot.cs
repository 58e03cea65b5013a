using System.Text.Json.Nodes;

namespace Brisa.DevServers.Room;

/// <summary>
/// A server-driven player that walks straight lines inside a square around the origin, turning
/// every few seconds and at the edges. Each turn is one movement with a new index.
/// </summary>
internal sealed class RoomBot
{
    private const double HalfSize = 5;
    private const double Speed = 2;
    private const double TurnSeconds = 2;

    private readonly Random random;
    private int index = -1;
    private double startX, startY, speedX, speedY, startTime;

    public RoomBot(int playerId, Random random, double now)
    {
        PlayerId = playerId;
        this.random = random;
        startX = random.NextDouble() * 2 * HalfSize - HalfSize;
        startY = random.NextDouble() * 2 * HalfSize - HalfSize;
        Turn(now, startX, startY);
    }

    public int PlayerId { get; }

    /// <summary>Walks on to <paramref name="now"/> (seconds) and returns the movement push of the current line.</summary>
    public JsonObject Step(double now)
    {
        var elapsed = now - startTime;
        var x = startX + speedX * elapsed;
        var y = startY + speedY * elapsed;
        if (elapsed > TurnSeconds || Math.Abs(x) > HalfSize || Math.Abs(y) > HalfSize)
            Turn(now, Math.Clamp(x, -HalfSize, HalfSize), Math.Clamp(y, -HalfSize, HalfSize));
        return RoomServer.MovePush(PlayerId, speedX / Speed, speedY / Speed, startX, startY, speedX, speedY, inWallState: 0, index, now - startTime);
    }

    private void Turn(double now, double x, double y)
    {
        // A new heading, bent towards the centre so the bot never walks out of the square.
        var angle = random.NextDouble() * 2 * Math.PI;
        var dx = Math.Cos(angle) - x / HalfSize;
        var dy = Math.Sin(angle) - y / HalfSize;
        var length = Math.Sqrt(dx * dx + dy * dy);
        if (length < 1e-6)
            (dx, dy, length) = (1, 0, 1);
        speedX = dx / length * Speed;
        speedY = dy / length * Speed;
        startX = x;
        startY = y;
        startTime = now;
        index++;
    }
}
