using System.Text.Json.Nodes;

namespace Brisa.DevServers.Room;

/// <summary>
/// A server-driven player that walks straight lines inside the map, turning every few seconds, when a wall
/// stops it and at the map's bounds. Its movements go through the same <see cref="PlayerMotion"/> checks as a
/// client's; each turn is one movement with a new index.
/// </summary>
public sealed class RoomBot
{
    private const double Speed = 2;
    private const double TurnSeconds = 2;
    /// <summary>How far ahead a new heading must be clear of walls.</summary>
    private const double LookAhead = 0.5;
    private const int HeadingTries = 16;

    private readonly Random random;
    private readonly WallMap walls;
    private readonly double radius;
    private int index = -1;
    private Point start, velocity;
    private double startTime;

    public RoomBot(int playerId, Random random, WallMap walls, MoveLimits limits, double now)
    {
        PlayerId = playerId;
        this.random = random;
        this.walls = walls;
        radius = limits.Radius;
        Motion = new PlayerMotion(walls, limits);
        Turn(now, ClearSpot());
    }

    public int PlayerId { get; }
    public PlayerMotion Motion { get; }

    /// <summary>Walks on to <paramref name="now"/> (seconds) and returns the movement push of the current line.</summary>
    public JsonObject Step(double now)
    {
        Motion.Advance(now);
        var p = Motion.Position;
        if (Motion.IsBlocked || now - startTime > TurnSeconds || !InBounds(p))
            Turn(now, p);
        return RoomServer.MovePush(PlayerId, velocity.X / Speed, velocity.Y / Speed, start.X, start.Y, velocity.X, velocity.Y,
            inWallState: 0, isCorrectByClient: false, index, now - startTime);
    }

    private bool InBounds(Point p) =>
        p.X >= walls.MinX + radius && p.X <= walls.MaxX - radius && p.Y >= walls.MinY + radius && p.Y <= walls.MaxY - radius;

    private Point ClearSpot()
    {
        for (int i = 0; i < 100; i++)
        {
            var p = new Point(
                walls.MinX + radius + random.NextDouble() * Math.Max(walls.MaxX - walls.MinX - 2 * radius, 0),
                walls.MinY + radius + random.NextDouble() * Math.Max(walls.MaxY - walls.MinY - 2 * radius, 0));
            if (!walls.Blocks(p, radius)) return p;
        }
        return new Point((walls.MinX + walls.MaxX) / 2, (walls.MinY + walls.MaxY) / 2);
    }

    private void Turn(double now, Point from)
    {
        // A new heading bent towards the centre, so the bot stays inside; one clear of walls for a little way if any is.
        double centreX = (walls.MinX + walls.MaxX) / 2, centreY = (walls.MinY + walls.MaxY) / 2;
        double halfX = Math.Max((walls.MaxX - walls.MinX) / 2, 1), halfY = Math.Max((walls.MaxY - walls.MinY) / 2, 1);
        var heading = new Point(1, 0);
        for (int i = 0; i < HeadingTries; i++)
        {
            var angle = random.NextDouble() * 2 * Math.PI;
            var dx = Math.Cos(angle) - (from.X - centreX) / halfX;
            var dy = Math.Sin(angle) - (from.Y - centreY) / halfY;
            var length = Math.Sqrt(dx * dx + dy * dy);
            if (length < 1e-6) continue;
            heading = new Point(dx / length, dy / length);
            if (walls.Sweep(from, new Point(from.X + heading.X * LookAhead, from.Y + heading.Y * LookAhead), radius) >= 1) break;
        }
        var verdict = Motion.Move(from, new Point(heading.X * Speed, heading.Y * Speed), now);
        start = verdict.Position;
        velocity = verdict.Velocity;
        startTime = now;
        index++;
    }
}
