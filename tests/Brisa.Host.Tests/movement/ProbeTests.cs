using Assets.Scripts.Game.MoveModule;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;

namespace Brisa.Host.Tests.Movement;

/// <summary>The local player's probe: what it sends, when, and how it turns wall contacts into velocities.</summary>
[Collection("bridge")]
public class ProbeTests : MoveRig
{
    static readonly Vector2 Right = new(1, 0);

    Player Local()
    {
        var player = MakePlayer(Vector2.Zero, local: true);
        input.curDir = Right;
        return player;
    }

    [Fact]
    public void A_stop_while_facing_plus_x_sends_the_stop_marker_and_indices_count_up_for_the_components_life()
    {
        var p = Local();
        var probe = p.Probe!;
        Assert.Equal(-1, probe.moveIndex);

        p.Controller.StartLocalMove(Right);
        Steps(1);
        Assert.Equal(0, Sent(probe, "index"));
        Assert.Equal(100000, Sent(probe, "dx"));
        Assert.Equal(Speed * 100000, Sent(probe, "speedX"));
        Assert.True(p.Skin.Transform.LocalScale.X < 0);           // turned to face +x
        Assert.True(p.Controller.IsMoving);

        input.curDir = Vector2.Zero;
        p.Controller.StartLocalMove(Vector2.Zero);                 // a stop is sent at once, throttle or not
        Assert.Equal(1, Sent(probe, "index"));
        Assert.Equal(12_000_000, Sent(probe, "dx"));
        Assert.Equal(0, Sent(probe, "dy"));
        Assert.Equal(0, Sent(probe, "speedX"));
        Assert.False(p.Controller.IsMoving);
        Assert.Equal(["roomId", "dx", "dy", "cx", "cy", "speedX", "speedY", "inWallState", "index"], probe.lastSendJsonData.Select(m => m.Key));

        input.curDir = Right;
        p.Controller.StartLocalMove(Right);                        // starting passes right after a stop
        Steps(1);
        Assert.Equal(2, Sent(probe, "index"));
        Assert.Equal([0, 1, 2], probe.GetMoveDatas(0, 2).Select(d => d.moveIndex));
    }

    [Fact]
    public void Direction_changes_are_throttled_by_angle_and_time()
    {
        var p = Local();
        var probe = p.Probe!;
        p.Controller.StartLocalMove(Right);
        Steps(1);
        Assert.Equal(0, probe.moveIndex);

        var turned = Right.Rotated(5);
        Steps(5);                                                  // 0.1 s after the sync
        input.curDir = turned;
        p.Controller.StartLocalMove(turned);
        Steps(1);
        Assert.Equal(0, probe.moveIndex);

        var turnedMore = Right.Rotated(15);                        // 15° from the last sent direction passes at once
        Assert.True(probe.CheckCouldSync(turnedMore));
        Assert.False(probe.CheckCouldSync(turned));

        Steps(6);                                                  // 0.24 s after the sync, then one more step
        p.Controller.StartLocalMove(turned);
        Steps(1);
        Assert.Equal(1, probe.moveIndex);
        Assert.InRange(Sent(probe, "dx"), (int)(turned.X * 100000) - 1, (int)(turned.X * 100000) + 1);
    }

    public static TheoryData<string, float, bool, float, float> Deflections => new()
    {
        // Turned 120° to the left with the centre ray on the wall: along the longer side-ray displacement (up the wall).
        { "wall line", 120f, true, 0.6f * 0.16440f, 0.6f * 0.98639f },
        // No wall ahead: the wanted direction turned 60° towards the side the probe was pushed to.
        { "no wall, pushed left", 120f, false, 0.6f * 0.5f, 0.6f * 0.8660254f },
        { "no wall, pushed right", -120f, false, 0.6f * 0.5f, -0.6f * 0.8660254f },
        // Beyond 178°: bounced back, the wanted direction at the measured speed (0.1 per 0.02 s step).
        { "bounced back", 179.5f, false, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void A_deflected_probe_sends_a_velocity_along_the_wall(string name, float angle, bool wall, float vx, float vy)
    {
        // A wall through (3, 0) leaning right by 1 in 6: the ray turned up meets it farther away than the one turned down.
        if (wall) Wall(new Vector2(2.5f, -3f), new Vector2(3.5f, 3f));
        var p = Local();
        var probe = p.Probe!;
        MoveAfterNextStep(probe._rigidbody!, () => probe._startPos + Right.Rotated(angle) * 0.1f);
        p.Controller.StartLocalMove(Right);
        Steps(1);
        Assert.Equal(0, probe.moveIndex);
        var sent = new Vector2(Sent(probe, "speedX"), Sent(probe, "speedY")) / 100000f;
        Assert.True((sent - new Vector2(vx, vy)).Magnitude < 2e-3f, $"{name}: sent {sent.X}, {sent.Y}");
        Assert.Equal(100000, Sent(probe, "dx"));                  // the direction stays the wanted one
        Assert.True((p.Controller._velocity - sent).Magnitude < 1e-4f);
    }

    public static TheoryData<string> NanCases => new() { "zero direction", "zero movement", "side rays miss" };

    [Theory]
    [MemberData(nameof(NanCases))]
    public void No_NaN_reaches_a_body_the_ghost_or_a_notify(string name)
    {
        // A wall point so short that only the centre ray meets it.
        if (name == "side rays miss") Wall(new Vector2(3f, -0.01f), new Vector2(3f, 0.01f));
        var p = Local();
        var probe = p.Probe!;
        switch (name)
        {
            case "zero direction":
                probe.StartMove(Vector2.Zero, Speed, false, true);
                break;
            case "zero movement":
                MoveAfterNextStep(probe._rigidbody!, () => probe._startPos);
                p.Controller.StartLocalMove(Right);
                break;
            default:
                MoveAfterNextStep(probe._rigidbody!, () => probe._startPos + Right.Rotated(120) * 0.1f);
                p.Controller.StartLocalMove(Right);
                break;
        }
        Steps(3);
        Assert.True(probe.moveIndex >= 0, name);
        foreach (var member in new[] { "dx", "dy", "speedX", "speedY" })
            Assert.True(probe.lastSendJsonData.ContainsKey(member), member);
        AssertFinite(p.Controller._velocity, "velocity");
        AssertFinite(p.Controller._dVelocity, "correction");
        AssertFinite(p.Controller.GetComponent<Rigidbody2D>()!.Velocity, "body velocity");
        AssertFinite(p.Ghost.GetPosition(), "ghost");
        AssertFinite(probe._rigidbody!.Position, "probe");
        if (name == "side rays miss")
        {
            var sent = new Vector2(Sent(probe, "speedX"), Sent(probe, "speedY")) / 100000f;
            Assert.True((sent - Right.Rotated(60) * 0.6f).Magnitude < 2e-3f, $"sent {sent.X}, {sent.Y}");
        }
    }

    [Fact]
    public void A_new_probe_cancels_the_pending_one()
    {
        var p = Local();
        var probe = p.Probe!;
        int before = engine.Tasks.RunningCount;
        probe.StartMove(Right, Speed, false, true);
        probe.StartMove(Vector2.Up, Speed, false, true);
        Assert.Equal(before + 1, engine.Tasks.RunningCount);
        input.curDir = Vector2.Up;
        Steps(1);
        Assert.Equal(0, probe.moveIndex);                          // one notify, for the second probe
        Assert.Equal(0, Sent(probe, "dx"));
        Assert.Equal(100000, Sent(probe, "dy"));
        Steps(1);
        Assert.Equal(0, probe.moveIndex);
    }

    [Fact]
    public void Walking_into_a_wall_is_stopped_by_the_wall_and_never_corrected_into_it()
    {
        Wall(new Vector2(2f, -5f), new Vector2(2f, 5f));
        var p = Local();
        p.Controller.StartLocalMove(Right);
        Steps(40);
        var at = p.Controller.GetPosition();
        Assert.True(at.X < 2f - 0.3f, $"body at {at.X}");
        Assert.True(at.X > 1f, $"body at {at.X}");
        AssertFinite(p.Controller.GetComponent<Rigidbody2D>()!.Velocity, "body velocity");
    }
}
