/*
 * Steps a small scene through the follow camera, the tap picker, the Bezier mover and the grid
 * tool, and checks the positions, names and cells that come out. Follow and Picker build the
 * scenes; a test then moves a node or feeds input, steps the engine and reads the result, because
 * the camera and the mover take effect during a step. The picker's callback appends to the shared
 * list picked, and the tests compare that whole list, so an extra or missing pick fails as surely
 * as a wrong one. xUnit makes a new instance for each test, so the list starts empty.
 */
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Movement;

[Collection("bridge")]
public class CameraAndPickTests : MovementWorld
{
    /// <summary>
    /// Measures the distance between the points, so the errors of the three axes count together
    /// against the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");

    // ---- follow camera ----

    (FollowCamera Camera, SceneNode Skin) Follow(bool withSkin = true)
    {
        // With the skin at (4, 2, 0) and an offset of (0, 0, -10), the camera's resting place is
        // (4, 2, -10). The last argument of SetTarget is the transition's length, 0.5 s, and the
        // step sizes in the tests are fractions of it.
        var camera = Node("Main Camera").AddComponent<FollowCamera>();
        camera.relativePos = new Vector3(0, 0, -10);
        var player = Node("Player");
        var skin = withSkin ? Node("Skin", player) : player;
        skin.Transform.Position = new Vector3(4, 2, 0);
        engine.Step(0.1);
        camera.SetTarget(player, 0.5f);
        return (camera, skin);
    }

    [Fact]
    public void A_transition_reaches_the_skin_after_its_time_then_follows_smoothly()
    {
        var (camera, skin) = Follow();
        var start = camera.Transform.Position;
        engine.Step(0.0001);                 // the transition starts where the camera is, without a jump by the offset
        Near(start, camera.Transform.Position, 0.01f);
        // 0.0001 + 0.2499 = 0.25 s is half of the 0.5 s transition, so the camera must be midway
        // between its start and its resting place; the next 0.25 s completes it.
        engine.Step(0.2499);
        Near(Vector3.Lerp(start, skin.Transform.Position + camera.relativePos, 0.5f), camera.Transform.Position);
        engine.Step(0.25);
        // Compared without a tolerance: the transition has to end on the exact target, not merely
        // near it.
        var at = camera.Transform.Position;
        Assert.Equal((4f, 2f, -10f), (at.X, at.Y, at.Z));
        engine.Step(0.05);                   // past the end: the transition is over
        Assert.Equal(-1, camera.curveTime);

        skin.Transform.Position = new Vector3(6, 2, 0);
        engine.Step(0.1);                    // half of the remaining distance
        Near(new Vector3(5, 2, -10), camera.Transform.Position);
    }

    [Fact]
    public void A_long_frame_lands_on_the_skin_instead_of_overshooting()
    {
        var (camera, skin) = Follow();
        // Two frames of 0.3 s outlast the 0.5 s transition, so the frames after them test the
        // smooth following alone.
        engine.Step(0.3);
        engine.Step(0.3);
        skin.Transform.Position = new Vector3(14, 2, 0);
        // A frame of 0.1 s covers half the distance, so a share that grew with frame time
        // unchecked would be 2.5 at 0.5 s and throw the camera past x = 14. The second long frame
        // shows that it also stays there.
        engine.Step(0.5);
        Near(new Vector3(14, 2, -10), camera.Transform.Position);
        engine.Step(0.5);
        Near(new Vector3(14, 2, -10), camera.Transform.Position);
    }

    [Fact]
    public void A_target_without_a_skin_is_followed_itself_with_a_warning()
    {
        // Without a Skin child, Follow returns the player itself in the skin's place, so the same
        // position serves as the expected target.
        var (camera, player) = Follow(withSkin: false);
        Assert.Same(player, camera.target);
        Assert.True(Logged(LogLevel.Warning, "has no child named \"Skin\""));
        engine.Step(0.3);
        engine.Step(0.3);
        Near(new Vector3(4, 2, -10), camera.Transform.Position);
    }

    [Fact]
    public void A_shake_moves_the_camera_around_its_place_and_an_amount_of_zero_stops_it()
    {
        var (camera, _) = Follow();
        engine.Step(0.6);
        // The transition and the following must have settled first, or their movement would be
        // mistaken for the shake.
        engine.Step(1.0);
        camera.Shake(0.5f, 3);
        var offsets = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            engine.Step(0.3);
            // The cast to Vector2 drops z, so only sideways movement away from (4, 2) counts as
            // shaking.
            offsets.Add(((Vector2)camera.Transform.Position - new Vector2(4, 2)).Magnitude);
        }
        Assert.Contains(offsets, o => o > 1e-3f);
        camera.Shake(0, 0);
        for (int i = 0; i < 3; i++) engine.Step(0.3);
        Near(new Vector3(4, 2, -10), camera.Transform.Position, 1e-3f);
    }

    // ---- tap picking ----

    readonly List<string> picked = [];

    ClickSceneNode Picker(bool withCamera = true)
    {
        var eye = Node("Map Camera");
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        var picker = Node("Picker").AddComponent<ClickSceneNode>();
        picker.curCamera = withCamera ? camera : null;
        // A call with a null node is recorded as "nil", so Assert.Empty also proves that the
        // callback was not called at all.
        picker.onSceneNodeClick = n => picked.Add(n?.Name ?? "nil");
        // Two task objects overlapping at the screen's centre (world 0, 0), their colliders on child nodes.
        TaskObject("Near", new Vector2(0.5f, 0), "Trigger");
        TaskObject("Far", new Vector2(-1.5f, 0), "Trigger");
        TaskObject("Wall", new Vector2(0, 0), "wall");
        engine.Step(Frame);
        return picker;
    }

    /// <summary>
    /// The collider and its layer go on the child while the name under test belongs to the root, so
    /// a pick that reported the hit node itself would give "Near area" instead of "Near".
    /// </summary>
    void TaskObject(string name, Vector2 at, string layer)
    {
        var root = Node(name);
        var area = Node(name + " area", root);
        area.Layer = LayerNames.NameToLayer(layer);
        area.Transform.Position = at;
        area.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        area.GetComponent<BoxCollider2D>()!.IsTrigger = true;
    }

    [Fact]
    public void A_tap_on_the_map_picks_the_nearest_trigger_collider_s_parent()
    {
        // The tap lands at world (0, 0), inside all three areas. Near's centre is 0.5 away and
        // Far's 1.5; Wall's is at distance 0 but on the "wall" layer, so it must not win.
        var picker = Picker();
        Touch(0, 640, 360);
        Lift(0);
        Assert.Equal(["Near"], picked);
        Near(Vector3.Zero, picker.curClickPos);

        // A second finger's tap picks too (the first finger may be on the joystick).
        Touch(0, 100, 100);
        Touch(1, 640, 360);
        // Checked before either finger lifts, so the pick comes from the press and not from the
        // release.
        Assert.Equal(["Near", "Near"], picked);
        Lift(0);
        Lift(1);

        // The mouse picks where it is.
        engine.Input.SetMousePosition(new Vector2(640 - 200, 360));   // world x = −2.22: only Far's area
        // Near's area ends at x = -1.5 and Wall's at -2, while Far's reaches from -3.5 to 0.5.
        engine.Input.PressMouseButton(0);
        engine.Step(Frame);
        Assert.Equal(["Near", "Near", "Far"], picked);
    }

    [Fact]
    public void A_tap_on_a_UI_element_or_without_a_camera_picks_nothing()
    {
        // The button is centred on the tapped pixel (600 + 40, 320 + 40), over the spot that
        // otherwise picks Near, so both the touch and the mouse press must stop at the UI.
        var button = UiNode("Button", new Rect(600, 320, 80, 80));
        button.AddComponent<Image>();
        Picker();
        Touch(0, 640, 360);
        Lift(0);
        engine.Input.SetMousePosition(new Vector2(640, 360));
        engine.Input.PressMouseButton(0);
        engine.Step(Frame);
        Assert.Empty(picked);

        // With the button out of the way, the missing camera is the only thing left that can
        // prevent the pick.
        button.SetActive(false);
        var picker = engine.FindComponent<ClickSceneNode>()!;
        picker.curCamera = null;
        Touch(0, 640, 360);
        Assert.Empty(picked);
    }

    // ---- motion helpers and the grid tool ----

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 30, 10)]
    [InlineData(0.5f, 15, 8.75f)]
    [InlineData(1.25f, 7.5f, 5.78125f)]   // above 1 wraps to 0.25
    [InlineData(2, 0, 0)]             // wraps to 0
    public void A_Bezier_mover_sits_on_its_curve(float time, float x, float y)
    {
        var node = Node("Mover", canvas.Node, rect: true);
        var mover = node.AddComponent<BezierMove>();
        // The control points are evenly spaced in x, so x = 30t, and y = 10(1 - (1 - t)³): at t =
        // 0.5 that gives 15 and 10 × 0.875 = 8.75. Time 1 is still the curve's end; wrapping
        // starts above it.
        mover.startPos = Vector2.Zero;
        mover.controlPos1 = new Vector2(10, 10);
        mover.controlPos2 = new Vector2(20, 10);
        mover.endPos = new Vector2(30, 10);
        mover.curTime = time;
        engine.Step(Frame);
        Near(new Vector2(x, y), node.RectFrame!.AnchoredPosition);
        Assert.InRange(mover.curTime, 0, 1);
    }

    [Fact]
    public void The_grid_tool_finds_rows_and_columns_and_refuses_a_zero_cell_size()
    {
        var tool = Node("Grid").AddComponent<TestMapData>();
        // The component reports unusable data as soon as it is added, before anything has been
        // loaded.
        Assert.True(Logged(LogLevel.Error, "TestMapData: cannot use"));
        // 10 × 6 cells of 0.5 units; the grid's origin at (−1, 0.5) puts the world origin in column 7, row 2.
        tool.Load("""{"width": 10, "height": 6, "gridSize": 0.5, "offsetX": -1, "offsetY": 0.5, "data": [], "doors": [{"id": 3, "index": [4, 5]}]}""");
        // Column 7 is half the width plus 1 / 0.5 cells (5 + 2), and row 2 is half the height less
        // 0.5 / 0.5 (3 - 1). From there x = 1.1 lies 2.2 cells further right, in column 9, and y =
        // -1 lies 2 cells down, in row 0.
        Assert.Equal((7, 2), (tool.offsetX, tool.offsetY));
        Assert.Equal(7, tool.GetColumn(0));
        Assert.Equal(9, tool.GetColumn(1.1f));
        Assert.Equal(2, tool.GetRow(0.2f));
        Assert.Equal(0, tool.GetRow(-1));
        Assert.Equal([4, 5], tool.mapData!.doors[0].index);

        var error = Assert.Throws<ArgumentException>(() => tool.Load("""{"width": 10, "height": 6, "gridSize": 0}"""));
        Assert.Contains("gridSize", error.Message, StringComparison.Ordinal);
        // The refused load must leave the earlier grid in use, so x = 0 is still column 7.
        Assert.Equal(7, tool.GetColumn(0));
    }
}
