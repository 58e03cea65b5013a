namespace Brisa.DevServers.Room;

/// <summary>What the room server allows a player: its speed and body size, and the slack its checks give.</summary>
public sealed record MoveLimits
{
    /// <summary>Units per second (the sample player's speed).</summary>
    public double Speed { get; init; } = 3;
    /// <summary>The player's circle collider (the sample player's radius).</summary>
    public double Radius { get; init; } = 0.5;
    /// <summary>
    /// Factor over <see cref="Speed"/> a reported velocity and the distance covered may reach. The client's visible
    /// body (whose position it reports) also carries its correction velocity towards the server's position, and its
    /// physics clock runs apart from the server's by the network's jitter; 20 % covers both, three times the speed does not.
    /// </summary>
    public double SpeedTolerance { get; init; } = 1.2;
    /// <summary>
    /// Seconds of movement at the tolerated speed a player may bank while its notifies are held up: the reliable
    /// link delivers notifies late and together after a lost datagram, each covering its whole distance at once.
    /// </summary>
    public double BurstSeconds { get; init; } = 0.5;
    /// <summary>
    /// How much of the radius a wall test leaves out: a player sliding along a wall keeps touching it, and the
    /// client's physics keeps a thin skin between bodies.
    /// </summary>
    public double WallMargin { get; init; } = 0.05;
}

/// <summary>What the server made of a movement: the position and velocity it holds, and whether they are the client's.</summary>
public readonly record struct MoveVerdict(Point Position, Point Velocity, bool IsCorrectByClient);

/// <summary>
/// The server's authoritative movement of one player: where it is, how fast it goes, integrated against the
/// map's walls between movements. A reported movement is taken when the way from the server's position to the
/// reported one is clear of walls and within the player's speed; otherwise the server keeps its own position
/// and answers with it. Bots walk through the same checks.
/// </summary>
public sealed class PlayerMotion
{
    /// <summary>How far ahead (in seconds of the answered velocity) a wall counts as holding a corrected player.</summary>
    private const double HoldCheckSeconds = 0.05;

    private readonly WallMap walls;
    private readonly MoveLimits limits;
    private double time;
    private double budget;
    private bool placed;

    public PlayerMotion(WallMap walls, MoveLimits limits)
    {
        this.walls = walls;
        this.limits = limits;
        budget = BudgetCap;
    }

    public Point Position { get; private set; }
    public Point Velocity { get; private set; }
    /// <summary>True once a wall stopped the last movement; cleared by the next one taken.</summary>
    public bool IsBlocked { get; private set; }

    private double BudgetCap => limits.Speed * limits.SpeedTolerance * limits.BurstSeconds;
    private double TestRadius => limits.Radius - limits.WallMargin;

    /// <summary>Moves on to <paramref name="now"/> (seconds) with the held velocity; a wall stops the player where its whole circle touches.</summary>
    public void Advance(double now)
    {
        var elapsed = Math.Max(now - time, 0);
        time = Math.Max(time, now);
        budget = Math.Min(budget + limits.Speed * limits.SpeedTolerance * elapsed, BudgetCap);
        if (!placed || elapsed == 0 || (Velocity.X == 0 && Velocity.Y == 0))
            return;
        var target = new Point(Position.X + Velocity.X * elapsed, Position.Y + Velocity.Y * elapsed);
        var free = walls.Sweep(Position, target, limits.Radius);
        if (free >= 1)
        {
            Position = target;
            return;
        }
        // Stop just short of the touching point, so the next sweep starts clear of the wall.
        var travel = Math.Sqrt(Square(target.X - Position.X) + Square(target.Y - Position.Y));
        var kept = Math.Max(free - 1e-4 / travel, 0);
        Position = new Point(Position.X + (target.X - Position.X) * kept, Position.Y + (target.Y - Position.Y) * kept);
        Velocity = default;
        IsBlocked = true;
    }

    /// <summary>
    /// Judges a reported movement at <paramref name="now"/>: taken as reported, or answered with the server's
    /// position and the reported velocity cut to the player's speed. The first movement places the player where it
    /// says unless that overlaps a wall (then at the centre of the map).
    /// </summary>
    public MoveVerdict Move(Point reported, Point velocity, double now)
    {
        Advance(now);
        if (!placed)
        {
            placed = true;
            Position = new Point((walls.MinX + walls.MaxX) / 2, (walls.MinY + walls.MaxY) / 2);
            if (!walls.Blocks(reported, TestRadius))
                return Take(reported, velocity, 0);
        }
        var distance = Math.Sqrt(Square(reported.X - Position.X) + Square(reported.Y - Position.Y));
        var tooFast = velocity.Length > limits.Speed * limits.SpeedTolerance || distance > budget;
        if (!tooFast && walls.Sweep(Position, reported, TestRadius) >= 1)
            return Take(reported, velocity, distance);
        var length = velocity.Length;
        Velocity = length > limits.Speed ? new Point(velocity.X / length * limits.Speed, velocity.Y / length * limits.Speed) : velocity;
        // Held against a wall the velocity points into: answer standing still, not walking on into the wall.
        var ahead = new Point(Position.X + Velocity.X * HoldCheckSeconds, Position.Y + Velocity.Y * HoldCheckSeconds);
        IsBlocked = walls.Sweep(Position, ahead, limits.Radius) < 0.5;
        if (IsBlocked) Velocity = default;
        return new MoveVerdict(Position, Velocity, IsCorrectByClient: false);
    }

    private MoveVerdict Take(Point reported, Point velocity, double distance)
    {
        budget -= distance;
        Position = reported;
        Velocity = velocity;
        IsBlocked = false;
        return new MoveVerdict(reported, velocity, IsCorrectByClient: true);
    }

    private static double Square(double v) => v * v;
}
