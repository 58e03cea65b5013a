using System.Collections;
using Assets.Scripts.Game.MoveModule;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Tasks;
using Brisa.Host.Movement;
using Brisa.Host.Tests.Bridge;

namespace Brisa.Host.Tests.Movement;

/// <summary>
/// A fresh engine stepped one physics step (0.02 s) per frame, with the movement layers set up as a room does: the
/// probe collides only with walls, players collide with walls and each other. Builds players (body, circle, skin,
/// label, ghost and, for the local one, the probe) and walls.
/// </summary>
public abstract class MoveRig : BridgeFixture
{
    protected const double Step = 0.02;
    protected const float Speed = 5f;
    protected static readonly int WallLayer = LayerNames.NameToLayer("wall");
    protected static readonly int ProbeLayer = LayerNames.NameToLayer("MainPlayer");
    protected static readonly int PlayerLayer = LayerNames.NameToLayer("Players");
    protected readonly PlayerInput input;

    protected MoveRig()
    {
        var matrix = engine.Physics2D().Matrix;
        for (int layer = 0; layer < 32; layer++)
            if (layer != WallLayer) matrix.IgnoreLayerCollision(ProbeLayer, layer);
        input = Node("Input").AddComponent<PlayerInput>();
        engine.Step(Step);
    }

    protected sealed record Player(MoveController Controller, ServerMove Ghost, LogicMove? Probe, SceneNode Skin, SceneNode Label);

    /// <summary>A player at <paramref name="at"/>: the local one (with a probe) or a remote one.</summary>
    protected Player MakePlayer(Vector2 at, bool local)
    {
        var node = Node(local ? "Local" : "Remote");
        node.Layer = PlayerLayer;
        node.Transform.Position = at;
        node.AddComponent<Rigidbody2D>();
        var circle = node.AddComponent<CircleCollider2D>();
        circle.Radius = 0.4f;
        circle.Offset = new Vector2(0, 0.1f);
        var skin = Node("Skin", node);
        skin.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var label = Node("Label", node);
        label.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var controller = node.AddComponent<MoveController>();
        controller.skin = skin;
        controller.nameTf = label;
        controller.SetSpeed(Speed);

        var ghost = Node("Ghost").AddComponent<ServerMove>();
        controller.SetServerMove(ghost);
        LogicMove? probe = null;
        if (local)
        {
            var probeNode = Node("Probe");
            probeNode.Layer = ProbeLayer;
            probeNode.AddComponent<Rigidbody2D>();
            probeNode.AddComponent<CircleCollider2D>();
            probe = probeNode.AddComponent<LogicMove>();
            probe.SetMoveController(controller);
        }
        controller.SetPosition(at);
        engine.Step(Step);
        return new Player(controller, ghost, probe, skin, label);
    }

    /// <summary>A static wall segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    protected EdgeCollider2D Wall(Vector2 a, Vector2 b)
    {
        var node = Node("Wall");
        node.Layer = WallLayer;
        var edge = node.AddComponent<EdgeCollider2D>();
        edge.Points = [a, b];
        return edge;
    }

    protected void Steps(int count)
    {
        for (int i = 0; i < count; i++) engine.Step(Step);
    }

    /// <summary>The members of the last notify, as numbers.</summary>
    protected static int Sent(LogicMove probe, string member) => (int)probe.lastSendJsonData[member]!;

    /// <summary>
    /// Puts <paramref name="body"/> at <paramref name="at"/>() right after the next world step, before the probe reads
    /// it: the walls' effect on the probe, scripted. Start it before the probe so it runs first.
    /// </summary>
    protected void MoveAfterNextStep(Rigidbody2D body, Func<Vector2> at) => Node("Shover").AddComponent<Shover>().Run(body, at);

    sealed class Shover : Behaviour
    {
        public void Run(Rigidbody2D body, Func<Vector2> at) => StartTask(Shove(body, at));

        static IEnumerator Shove(Rigidbody2D body, Func<Vector2> at)
        {
            yield return WaitForFixedStep.Instance;
            body.Position = at();
        }
    }

    protected static void AssertFinite(Vector2 v, string what) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{what} is {v.X}, {v.Y}");
}
