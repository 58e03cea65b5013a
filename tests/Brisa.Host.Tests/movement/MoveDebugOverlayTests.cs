/*
 * Toggles the movement debug overlay with F3 and checks that its two line marks sit on the ghost
 * and on the probe. Each mark is a line whose point 0 is at the body and whose points 1 and 3 are
 * opposite corners of a diamond, so their midpoint is the marked position. The marks do not exist
 * until the first F3.
 */
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Movement;

[Collection("bridge")]
public class MoveDebugOverlayTests : MoveRig
{
    /// <summary>
    /// Takes two frames, one with the key down and one after its release, so the next call counts
    /// as a new press.
    /// </summary>
    void Press(Key key)
    {
        engine.Input.PressKey(key);
        engine.Step(Step);
        engine.Input.ReleaseKey(key);
        engine.Step(Step);
    }

    LineRenderer? Mark(string name) => engine.FindNode(name)?.GetComponent<LineRenderer>();

    [Fact]
    public void F3_shows_the_ghost_and_the_probe_beside_the_body_and_hides_them_again()
    {
        var p = MakePlayer(new Vector2(1, 2), local: true);
        var overlay = p.Controller.Node.AddComponent<MoveDebugOverlay>();
        Steps(1);
        Assert.Null(Mark("Ghost Mark"));

        Press(Key.F3);
        var ghostAt = new Vector2(2.5f, 2);
        // Moves the ghost 1.5 units from the body at zero velocity, so a mark drawn at the body
        // instead would be noticed; the step that follows lets the overlay redraw.
        p.Ghost.StartMove(ghostAt, Vector2.Zero);
        Steps(1);
        var ghost = Mark("Ghost Mark")!;
        var probe = Mark("Probe Mark")!;
        Assert.True(overlay.shown);
        Assert.True(ghost.Node.ActiveSelf && probe.Node.ActiveSelf);
        Assert.Equal(p.Controller.GetPosition(), (Vector2)ghost.GetPosition(0));
        // The diamond's left and right corners sit either side of the ghost and of the probe.
        Assert.Equal(ghostAt, ((Vector2)ghost.GetPosition(1) + (Vector2)ghost.GetPosition(3)) / 2);
        Assert.Equal(p.Probe!._rigidbody!.Position, ((Vector2)probe.GetPosition(1) + (Vector2)probe.GetPosition(3)) / 2);

        Press(Key.F3);
        Assert.False(ghost.Node.ActiveSelf || probe.Node.ActiveSelf);
    }
}
