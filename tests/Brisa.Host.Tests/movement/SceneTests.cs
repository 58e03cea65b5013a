/*
 * Exercises three kinds of scene component in a stepped engine: the one-step collision check, the
 * trigger forwarders and the registry of scene objects. The collision and trigger tests let the
 * callbacks append strings to a list, move a body, step the engine and compare the whole list, so
 * order and absence are tested along with content. The registry test fills a manager while its
 * node is inactive, activates it and looks objects up by id.
 */
using Assets.Scripts.Game.EntityModule;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Movement;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because
/// SceneObjectManager.Instance is static.
/// </summary>
[Collection("bridge")]
public class SceneTests : MovementWorld
{
    // ---- one-step collision check, with real bodies ----

    (CollisionCheck Check, Rigidbody2D Body, List<string> Reports) Mover()
    {
        // The wall covers x from 4.5 to 5.5 and the ball has radius 0.5, so from the origin there
        // is a gap of 4 and they meet once the ball's centre passes x = 4.
        var wall = Node("Wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 10);
        var ball = Node("Ball");
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var check = ball.AddComponent<CollisionCheck>();
        var reports = new List<string>();
        check.onCollisionHandler = c => reports.Add("check:" + (c?.Node.Name ?? "none"));
        check.onCollisionCorrectedHandler = c => reports.Add("corrected:" + (c?.Node.Name ?? "none"));
        check.onCollisionEnterHandler = c => reports.Add("enter:" + c?.Node.Name);
        check.onCollisionExitHandler = c => reports.Add("exit:" + c?.Node.Name);
        // The set-up step is over before a test starts its first check.
        engine.Step(Frame);
        return (check, body, reports);
    }

    [Fact]
    public void A_check_reports_what_began_in_the_next_physics_step()
    {
        var (check, body, reports) = Mover();
        // A check is good for one report: two steps follow, yet the list holds a single entry.
        check.StartCheck();
        engine.Step(Frame);
        engine.Step(Frame);
        Assert.Equal(["check:none"], reports);

        // Moved into the wall: the enter of that step comes before the check resumes.
        reports.Clear();
        check.StartCheck();
        // At x = 4.2 the ball's edge is at 4.7, which is 0.2 inside the wall, so the contact
        // begins in the very next step.
        body.Position = new Vector2(4.2f, 0);
        engine.Step(Frame);
        Assert.Equal(["enter:Wall", "check:Wall"], reports);
        Assert.Equal("Wall", check.curCollision?.Node.Name);

        // Still touching: what began before the check is not reported.
        reports.Clear();
        // The ball still touches the wall, but no contact begins in this step, so the check
        // reports none and curCollision goes back to null.
        check.StartCheck();
        engine.Step(Frame);
        Assert.Equal(["check:none"], reports);
        Assert.Null(check.curCollision);
    }

    [Fact]
    public void A_corrected_check_replaces_only_its_own_pending_check()
    {
        var (check, _, reports) = Mover();
        // The second StartCorrectCheck replaces the first, leaving one corrected report, while the
        // plain check started before them survives.
        check.StartCheck();
        check.StartCorrectCheck();
        check.StartCorrectCheck();
        engine.Step(Frame);
        Assert.Equal(["check:none", "corrected:none"], reports);

        // StartCheck cancels both.
        reports.Clear();
        check.StartCorrectCheck();
        check.StartCheck();
        engine.Step(Frame);
        Assert.Equal(["check:none"], reports);
    }

    [Fact]
    public void A_raising_handler_is_logged_and_the_check_goes_on()
    {
        var (check, body, reports) = Mover();
        // Replaces the recording handler from Mover, so the list below has no enter entry; the
        // check entry shows that the exception did not stop the step.
        check.onCollisionEnterHandler = _ => throw new InvalidOperationException("boom");
        check.StartCheck();
        body.Position = new Vector2(4.2f, 0);
        engine.Step(Frame);
        Assert.Equal(["check:Wall"], reports);
        Assert.True(Logged(Brisa.Engine.Logging.LogLevel.Error, "onCollisionEnterHandler err : boom"));
    }

    // ---- triggers ----

    [Fact]
    public void Triggers_forward_enter_stay_and_exit_with_the_other_collider()
    {
        var player = Node("Player");
        var entity = player.AddComponent<Player>();
        var sensor = Node("Sensor", player);
        var zone = Node("Zone");
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var forwarded = new List<string>();
        var handler = zone.AddComponent<Trigger2DHandler>();
        handler.onTriggerEnter2D = c => forwarded.Add("enter:" + c.Node.Name);
        handler.onTriggerStay2D = c => forwarded.Add("stay:" + c.Node.Name);
        handler.onTriggerExit2D = c => forwarded.Add("exit:" + c.Node.Name);
        var trigger = sensor.AddComponent<SceneTrigger>();
        trigger.onTriggerEnterHandler = c => forwarded.Add("scene-enter:" + c.Node.Name);
        trigger.onTriggerExitHandler = c => forwarded.Add("scene-exit:" + c.Node.Name);
        // Starts outside the zone; the later steps then give one enter, one stay and one exit.
        player.Transform.Position = new Vector3(10, 0, 0);
        player.AddComponent<Rigidbody2D>();
        sensor.AddComponent<CircleCollider2D>();
        // The entity sits on the parent node, so the trigger has to find it from its child node.
        Assert.Same(entity, trigger.entity);

        engine.Step(Frame);
        player.Transform.Position = Vector3.Zero;
        engine.Step(Frame);
        engine.Step(Frame);
        player.Transform.Position = new Vector3(10, 0, 0);
        engine.Step(Frame);
        // Each side is handed the other's collider: the zone sees Sensor, the child that carries
        // the collider, not Player, and the sensor sees Zone.
        Assert.Equal(["enter:Sensor", "scene-enter:Zone", "stay:Sensor", "exit:Sensor", "scene-exit:Zone"], forwarded);
    }

    // ---- scene objects ----

    SceneObject Object(string name, int id, bool active = true)
    {
        var node = Node(name);
        var o = node.AddComponent<SceneObject>();
        o.sceneObjectId = id;
        node.SetActive(active);
        return o;
    }

    [Fact]
    public void The_registry_keeps_the_first_of_an_id_and_skips_empty_and_inactive_entries()
    {
        var first = Object("First", 7);
        var second = Object("Second", 7);
        var hidden = Object("Hidden", 8, active: false);
        var other = Object("Other", 9);
        var host = Node("Objects");
        // Kept inactive until the dictionary is filled, so that activation builds the id map from
        // complete data.
        host.SetActive(false);
        var manager = host.AddComponent<SceneObjectManager>();
        // Covers each case once: a normal entry, an empty one, a repeated id 7, an inactive object
        // and a second normal id.
        manager.sceneObjectDic = new() { ["a"] = first, ["b"] = null, ["c"] = second, ["d"] = hidden, ["e"] = other };
        host.SetActive(true);

        Assert.Same(manager, SceneObjectManager.Instance);
        Assert.Same(first.Node, manager.GetSceneObject(7));
        // An object skipped as inactive gives null, just like the unknown id 1 below.
        Assert.Null(manager.GetSceneObject(8));
        Assert.Same(other.Node, manager.GetSceneObject(9));
        Assert.Null(manager.GetSceneObject(1));
        Assert.Equal([7, 9], manager.sceneObjectIdDic.Keys.Order());

        // Run again after the scene changed, the map is rebuilt from scratch.
        hidden.Node.SetActive(true);
        // With First inactive, id 7 passes to Second; an entry left over from the earlier map
        // would still return First.
        first.Node.SetActive(false);
        manager.Init();
        Assert.Same(second.Node, manager.GetSceneObject(7));
        Assert.Same(hidden.Node, manager.GetSceneObject(8));
        Assert.Equal([7, 8, 9], manager.sceneObjectIdDic.Keys.Order());
    }
}
