/*
 * Feeds server movements to a player's controller through OnRecMove and checks what happens to the
 * visible body and to the ghost that stands for the server's position. MakePlayer supplies the
 * body, the ghost and, for a local player, the probe whose numbered sends the server acknowledges.
 * Small gaps become a correcting velocity in _dVelocity and large ones may move the body at once;
 * for a local player the ghost is also carried forward along the movements sent since the
 * acknowledged one. The fifth argument of OnRecMove is that acknowledged number and the sixth a
 * time in seconds.
 */
using Assets.Scripts.Game.MoveModule;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;

namespace Brisa.Host.Tests.Movement;

/// <summary>How server positions pull, teleport or reconcile the visible body.</summary>
[Collection("bridge")]
public class CorrectionTests : MoveRig
{
    static readonly Vector2 Right = new(1, 0);
    static readonly Vector2 Start = new(1, 1);

    /// <summary>
    /// isTrustClient is static and outlives the test instance, so it is reset here even when an
    /// assertion fails; otherwise the trusted case would change the tests that run after it.
    /// </summary>
    public override void Dispose()
    {
        MoveController.isTrustClient = false;
        base.Dispose();
    }

    static bool Near(Vector2 a, Vector2 b, float tolerance = 1e-3f) => (a - b).Magnitude < tolerance;

    public static TheoryData<string> Cases => new() { "remote gap 2.5", "local step gap 2.5", "trusted client", "local in wall", "remote gap 1" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Server_positions_pull_or_teleport(string name)
    {
        // The trusted client case is a local player too, though its name lacks the prefix.
        bool local = name.StartsWith("local", StringComparison.Ordinal) || name == "trusted client";
        var p = MakePlayer(Start, local);
        var mc = p.Controller;
        switch (name)
        {
            case "remote gap 2.5":
                mc.OnRecMove(Right, Start + new Vector2(2.5f, 0), Vector2.Zero, false, 4, 0);
                Assert.True(Near(mc.GetPosition(), Start + new Vector2(2.5f, 0)));
                Assert.True(Near(p.Ghost.GetPosition(), Start + new Vector2(2.5f, 0)));
                break;
            case "remote gap 1":
                mc.OnRecMove(Right, Start + new Vector2(1f, 0), Vector2.Zero, false, 4, 0);
                Assert.True(Near(mc.GetPosition(), Start));
                // A gap of 1 is to be closed over 0.2 s at 0.66 strength, 1 / 0.2 × 0.66 = 3.3
                // units per second; the body itself has not moved yet.
                Assert.True(Near(mc._dVelocity, new Vector2(1f / 0.2f * 0.66f, 0)));
                break;
            case "local step gap 2.5":
                mc.StartMove(Right, Vector2.Zero);
                p.Ghost.StartMove(Start + new Vector2(2.5f, 0), Vector2.Zero);
                Steps(1);
                // The same gap that teleports a remote player only pulls the local one: 2.5 / 0.2
                // × 1.2 = 15 units per second, about 0.3 in one 0.02 s step, which lies between
                // the two bounds checked below.
                Assert.True(Near(mc._dVelocity, new Vector2(2.5f / 0.2f * 1.2f, 0)));
                Assert.True(mc.GetPosition().X < Start.X + 1.5f, $"teleported to {mc.GetPosition()}");
                Assert.True(mc.GetPosition().X > Start.X + 0.1f, "pulled towards the ghost");
                break;
            case "trusted client":
                // The server's position differs by (1, 0.5), yet a trusted client gets neither a
                // pull nor a jump.
                MoveController.isTrustClient = true;
                mc.OnRecMove(Right, Start + new Vector2(1f, 0.5f), Vector2.Zero, false, 0, 0);
                Assert.Equal(Vector2.Zero, mc._dVelocity);
                Assert.True(Near(mc.GetPosition(), Start));
                break;
            case "local in wall":
                mc.IsInWall = true;
                mc.OnRecMove(Right, Start + new Vector2(1f, 0.5f), Right, false, 0, 0.1f);
                Assert.Equal(Vector2.Zero, mc._dVelocity);
                Assert.True(Near(p.Ghost.GetPosition(), Start));            // the ghost restarts at the body
                break;
        }
    }

    /// <summary>The local player sent three movements at known steps; the server acknowledges the first.</summary>
    [Fact]
    public void Reconciliation_carries_the_acknowledged_position_along_the_movements_sent_since()
    {
        var p = MakePlayer(Start, local: true);
        var probe = p.Probe!;
        Vector2[] velocities = [new(2, 0), new(0, 3), new(-1, 1)];
        var times = new float[3];
        // The three sends are followed by 2, 3 and 4 steps, so each movement lasts a different
        // time (0.04, 0.06 and 0.08 s) and a mix-up of durations or velocities would show in the
        // result.
        for (int i = 0; i < 3; i++)
        {
            probe.SendSyncMove(velocities[i].Normalized, velocities[i]);
            times[i] = (float)engine.Time.FixedTime;
            Steps(i + 2);
        }
        var server = Start + new Vector2(0.3f, -0.2f);
        var serverVelocity = new Vector2(1.5f, 0.5f);
        const float dt = 0.04f;
        // The server position is first taken back by dt, then each later movement is added for as
        // long as it lasted, the last one less one step: (1.3, 0.8) - (0.06, 0.02) + (0.08, 0) +
        // (0, 0.18) + (-0.06, 0.06) = (1.26, 1.02).
        var expected = server - serverVelocity * dt
            + (times[1] - times[0]) * velocities[0]
            + (times[2] - times[1]) * velocities[1]
            + ((float)engine.Time.FixedTime - times[2] - (float)Step) * velocities[2];
        p.Controller.OnRecMove(Right, server, serverVelocity, false, 0, dt);
        Assert.True(Near(p.Ghost.GetPosition(), expected), $"ghost {p.Ghost.GetPosition()}, expected {expected}");
        Assert.Equal(velocities[2], p.Ghost._velocity);
    }

    public static TheoryData<int, int> UntrustedIndices => new()
    {
        { 25, 2 },   // more than 20 unacknowledged: the entry was overwritten
        { 25, 4 },   // far below: outside the ring's last 20
        { 5, 30 },   // above anything sent
    };

    [Theory]
    [MemberData(nameof(UntrustedIndices))]
    public void An_acknowledgement_the_ring_no_longer_holds_takes_the_server_position(int sent, int acknowledged)
    {
        var p = MakePlayer(Start, local: true);
        var probe = p.Probe!;
        // Numbers start at 0, so 25 sends end at 24 and the window holds 5 to 24; after 5 sends it
        // holds 0 to 4.
        for (int i = 0; i < sent; i++) probe.SendSyncMove(Right, new Vector2(1, 0));
        Assert.Equal(sent - 1, probe.moveIndex);
        var window = probe.GetMoveDatas(0, probe.moveIndex);
        Assert.Equal(Enumerable.Range(Math.Max(0, sent - 20), Math.Min(sent, 20)), window.Select(d => d.moveIndex));
        Assert.Empty(probe.GetMoveDatas(sent, sent + 3));

        var server = Start + new Vector2(0.5f, 0.25f);
        // Taking the position back by velocity × dt would put the ghost 0.1 to the left, far
        // beyond the tolerance, so this proves that the server position is used unchanged.
        p.Controller.OnRecMove(Right, server, new Vector2(1, 0), false, acknowledged, 0.1f);
        Assert.True(Near(p.Ghost.GetPosition(), server), $"ghost {p.Ghost.GetPosition()}");
    }

    [Fact]
    public void A_remote_player_follows_the_ghost_and_stops_at_its_stop_position()
    {
        var p = MakePlayer(Start, local: false);
        var mc = p.Controller;
        mc.StartMove(Right, Right * Speed);
        mc.OnRecMove(Right, Start, Right * Speed, false, 0, 0);
        Steps(10);
        Assert.True(Near(mc.GetPosition(), p.Ghost.GetPosition(), 0.05f), $"{mc.GetPosition()} vs {p.Ghost.GetPosition()}");

        // The stop message carries the marker in place of a direction, and OnRecMove stores it in
        // otherPlayerStopDir. The test then starts the final stretch itself, with the velocity
        // that OtherPlayerMoveToStopPos works out.
        var stop = mc.GetPosition() + new Vector2(0.5f, 0);
        var marker = new Vector2(-120, 0);
        mc.OnRecMove(marker, stop, Vector2.Zero, false, 1, 0);
        Assert.Equal(marker, mc.otherPlayerStopDir);
        mc.otherPlayerStopPos = stop;
        mc.StartMove(Right, mc.OtherPlayerMoveToStopPos(stop));
        // The last stretch runs towards +x, so a skin facing -x afterwards can only come from the
        // marker. The body must also have come to rest, with no velocity left in the rigidbody.
        Steps(15);
        Assert.False(mc.IsMoving);
        Assert.True(Near(mc.GetPosition(), stop, 0.15f), $"{mc.GetPosition()} vs {stop}");
        Assert.True(p.Skin.Transform.LocalScale.X > 0);             // facing −x as the marker says
        Assert.Equal(Vector2.Zero, mc.GetComponent<Rigidbody2D>()!.Velocity);
    }
}
