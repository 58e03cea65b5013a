/*
 * Plays the sample game's room from boot to walking, tapping and bumping into walls, and checks
 * the outcome in scene nodes, component state and the log. Each test first calls BootAndJoin,
 * which loads the content and waits for the local player, then feeds keys, touches or clicks to
 * the engine's input and steps the world so that frames can act on them. Results that depend on
 * the servers are awaited with StepUntil rather than after a fixed number of frames. Each test
 * ends by requiring that no errors were logged.
 */
using Assets.Scripts.Game.CommonModule;
using Assets.Scripts.Game.MoveModule;
using Assets.Scripts.UI;
using Brisa.DevServers.Room;
using Brisa.DevServers.Session;
using Brisa.Engine.Input;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Launch;

/// <summary>
/// The sample game's room against the development servers, on a landscape screen: the room's events, the local
/// player walking with the keyboard and the joystick, the follow camera and tapping the map's task objects.
/// </summary>
[Collection(HostStateCollection.Name)]
public sealed class SampleRoomTests : IDisposable
{
    /// <summary>
    /// Walk lengths follow from this step: 16 frames last 0.53 seconds, which is 1.6 units at the
    /// player's speed.
    /// </summary>
    const double Frame = 1.0 / 30;
    // content/assets/templates/Player.json: units a second.
    const float Speed = 3;

    readonly HostWorld _world = new(screenWidth: 1920, screenHeight: 1080);
    readonly SampleServers _servers = new();

    public void Dispose()
    {
        _world.Dispose();
        _servers.Dispose();
    }

    /// <summary>
    /// Settings that the content reads while starting, such as the joystick mode, must be stored
    /// before this call. It returns with one live local player, 20 frames (two thirds of a second)
    /// after that player appeared.
    /// </summary>
    void BootAndJoin()
    {
        var bootstrap = new HostBootstrap { ContentFolder = RepositoryFolders.Content };
        bootstrap.LoadFirstScene(_world.Engine, bootstrap.BuildBundles(_world.Engine.Paths.StreamingAssetsPath));
        _world.StepUntil(() => Live("Local Player") == 1, "the local player in the room");
        // Past the camera's transition to the player.
        _world.Step(Frame, frames: 20);
    }

    /// <summary>
    /// Looks at root nodes only and leaves out those waiting to be destroyed, so a player being
    /// removed by a reboot is not counted beside its successor.
    /// </summary>
    int Live(string name) => _world.Engine.LoadedScenes.SelectMany(s => s.RootNodes).Count(n => n.Name == name && !n.IsDestroyed && !n.IsDestroyPending);

    SceneNode Player => _world.Engine.FindNode("Local Player")!;
    Vector2 PlayerAt => Player.Transform.Position;
    Camera MainCamera => _world.Engine.FindNode("Main Camera")!.GetComponent<Camera>()!;
    Vector3 CameraAt => MainCamera.Transform.Position;
    string TaskInfo => _world.Engine.FindNode("Room Controls")!.FindChild("Task Info")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Counts over the whole log of the world, so lines from before a reboot still count after it.
    /// </summary>
    int Count(string text) => _world.Logged.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    static void Near(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The key stays down for one whole frame and the release gets a frame of its own, so the game
    /// can see both changes.
    /// </summary>
    void Press(Key key)
    {
        _world.Engine.Input.PressKey(key);
        _world.Step();
        _world.Engine.Input.ReleaseKey(key);
        _world.Step();
    }

    [Fact]
    public void The_room_s_events_reach_the_view_once_each_and_a_reboot_leaves_one_handler_per_event()
    {
        BootAndJoin();
        Assert.Equal(1, Count("room view: OnRoomInit"));
        Assert.Equal(1, Count("room view: AddPlayer, local player "));
        Assert.NotNull(_world.Engine.FindNode("Room Controls")!.FindChild("Joystick(Clone)")!.GetComponent<Joystick>());
        Assert.StartsWith("player ", Player.FindChild("Label")!.GetComponent<Text>()!.Content);
        var follow = FollowCamera.Instance!;
        Assert.Same(Player.FindChild("Skin"), follow.target);
        Assert.Equal(-1, follow.curveTime);

        // Fired again, the events find the view built: no second set of controls or player.
        EventManager.Instance.FireEvent(EventKey.OnRoomInit);
        EventManager.Instance.FireEvent("AddPlayer");
        _world.Step();
        Assert.Equal((1, 1), (Live("Room Controls"), Live("Local Player")));

        // R reboots the game. The log is cumulative, so a count of 2 means one line from the first
        // game and one from the rebooted one.
        Press(Key.R);
        _world.StepUntil(() => Count("room view: AddPlayer, local player ") == 2 && Live("Local Player") == 1, "the rebooted game's player");
        _world.Step();
        Assert.Equal((1, 1), (Live("Room Controls"), Live("Local Player")));
        // The handlers of the stopped game were unbound with the functions that bound them.
        foreach (var key in new[] { EventKey.OnRoomInit, EventKey.AddPlayer })
            Assert.Single(EventManager.Instance.eventListeners[key].GetInvocationList());
        Assert.Equal("", _world.Errors);
    }

    /// <summary>
    /// Each key comes with the unit direction it should walk; the test measures the walk against
    /// that direction.
    /// </summary>
    public static TheoryData<Key, float, float> Walks => new()
    {
        { Key.D, 1, 0 },
        { Key.A, -1, 0 },
        { Key.W, 0, 1 },
        { Key.S, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_held_key_walks_the_player_that_way_the_camera_follows_and_the_release_stops_it(Key key, float x, float y)
    {
        BootAndJoin();
        var start = PlayerAt;
        // The camera must already be centred on the player, otherwise the check that it followed
        // would start from a wrong place.
        Near(start, (Vector2)CameraAt, 0.01f);
        _world.Engine.Input.PressKey(key);
        _world.Step(Frame, frames: 16);
        _world.Engine.Input.ReleaseKey(key);
        _world.Step();

        // The 16 held frames give about 1.6 units at full speed, and the range below accepts 1.2
        // to 1.65.
        var walked = PlayerAt - start;
        var direction = new Vector2(x, y);
        // About half a second at the player's speed, all of it along the key's direction.
        Assert.InRange(Vector2.Dot(walked, direction), 0.8f * Speed * 0.5f, 1.1f * Speed * 0.5f);
        // Swapping x and y gives the axis across the walk: for D, (1, 0) becomes (0, 1), so this
        // checks that the player hardly moved up or down.
        Assert.InRange(MathF.Abs(Vector2.Dot(walked, new Vector2(y, x))), 0, 0.05f);
        var stopped = PlayerAt;
        // One second without input shows that the player stays put, and also gives the camera time
        // to close in on the skin.
        _world.Step(Frame, frames: 30);
        Near(stopped, PlayerAt, 0.05f);
        // The camera caught up with the skin, in front of the map.
        Near(Player.FindChild("Skin")!.Transform.Position, (Vector2)CameraAt, 0.05f);
        // The last argument is a number of decimal places, not a tolerance of 3.
        Assert.Equal(-10, CameraAt.Z, 3);
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void The_local_player_is_reconciled_with_its_own_pushes_and_the_bots_walk_as_remote_players()
    {
        BootAndJoin();
        var controller = Player.GetComponent<MoveController>()!;
        var probe = _world.Engine.FindNode("Local Player Probe")!.GetComponent<LogicMove>()!;
        Assert.True(controller.IsClient);
        _world.Engine.Input.PressKey(Key.D);
        _world.Step(Frame, frames: 10);
        _world.Engine.Input.ReleaseKey(Key.D);
        // The walk may have synced more than once; the stop is the last notify, sent with a zero direction.
        _world.StepUntil(() => probe._lastSendDir == Vector2.Zero && probe.moveIndex >= 1 && controller.lastMoveIndex == probe.moveIndex, "the push of the local player's stop");
        Assert.False(controller.IsMoving);

        // The development room server's two bots, each a remote player near its ghost.
        var remotes = _world.Engine.LoadedScenes.SelectMany(s => s.RootNodes)
            .Where(n => n.Name.StartsWith("Remote Player ", StringComparison.Ordinal) && !n.Name.EndsWith(" Ghost", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, remotes.Count);
        foreach (var remote in remotes)
        {
            var mc = remote.GetComponent<MoveController>()!;
            Assert.False(mc.IsClient);
            // The remote player may trail the position held by its server-side move, but only by
            // less than the distance at which it is corrected.
            Assert.True(Vector2.Distance(mc.GetPosition(), mc._serverMove!.GetPosition()) < MoveController.CORRECT_DISTANCE);
        }
        Assert.Equal("", _world.Errors);
    }

    [Theory]
    [InlineData("dynamic")]
    [InlineData("fixed")]
    public void A_drag_on_the_joystick_walks_the_player_and_never_picks_the_map(string mode)
    {
        // Stored before booting, because the stick is expected to have its mode by the time the
        // room is ready.
        _world.Engine.Settings.SetString("JOYSTICK", mode);
        BootAndJoin();
        var stick = Joystick.Instance!;
        Assert.Equal(mode == "dynamic", stick.DynamicJoystick);
        var background = stick.backGround!.Transform.Position;
        var start = PlayerAt;
        var input = _world.Engine.Input;

        // The touch area fills the bottom-left corner; the background's centre is near (146, 146) on this screen.
        input.BeginTouch(0, new Vector2(180, 120));
        _world.Step();
        // The finger moves 150 pixels straight right. Seen from the fixed background's centre it
        // ends near (184, -26), a slope of about 0.14, which stays within the quarter allowed for
        // vertical drift below.
        input.MoveTouch(0, new Vector2(330, 120));
        _world.Step(Frame, frames: 15);
        Assert.True(stick.IsDraging);
        // Only the dynamic stick shifts its background on a touch; the fixed one must stay within
        // one pixel of where it was.
        Assert.Equal(mode == "dynamic", (stick.backGround.Transform.Position - background).Magnitude > 1);
        input.EndTouch(0);
        _world.Step(Frame, frames: 2);

        var walked = PlayerAt - start;
        // Fifteen frames are half a second, or 1.5 units at full speed; the limit of 0.96 leaves
        // room for a slower start.
        Assert.True(walked.X > 0.8f * Speed * 0.4f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.Y) < 0.25f * walked.X, $"walked {walked}");
        Assert.False(stick.IsDraging);
        var stopped = PlayerAt;
        _world.Step(Frame, frames: 10);
        Near(stopped, PlayerAt, 0.05f);
        // An empty text shows that the touch was not also taken as a tap on the map.
        Assert.Equal("", TaskInfo);
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void Tapping_a_task_object_shows_its_attributes_and_other_taps_change_nothing()
    {
        BootAndJoin();
        // The order matters: the floor and the zone expect the console's text because a tap on no
        // task leaves the previous text standing.
        var taps = new (Vector2 World, string Expected)[]
        {
            (new(-6, 2), "task console #101: TRIGGER, effects GAME, mini game 3, reach 1.5"),
            (new(0, 2.5f), "task console #101: TRIGGER, effects GAME, mini game 3, reach 1.5"),   // the floor
            (new(-4, 0), "task console #101: TRIGGER, effects GAME, mini game 3, reach 1.5"),     // the zone is no task
            (new(6.3f, -2.8f), "task reactor #102: TRIGGER, effects GAME+VITAL, mini game 7, reach 2"),
        };
        var input = _world.Engine.Input;
        foreach (var (world, expected) in taps)
        {
            // World points go through the camera for each tap, so the click lands on the object
            // wherever the camera stands at that moment.
            var screen = MainCamera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
            input.SetMousePosition(new Vector2(screen.X, screen.Y));
            input.PressMouseButton(0);
            _world.Step();
            input.ReleaseMouseButton(0);
            _world.Step();
            Assert.Equal(expected, TaskInfo);
        }
        // Four taps but two log lines, so the floor and the zone were not reported as tasks.
        Assert.Equal(2, Count("room view: tapped task "));
        // The room map's registry finds the same objects by their ids.
        Assert.Equal(("Console", "Reactor"), (SceneObjectManager.Instance!.GetSceneObject(101)?.Name, SceneObjectManager.Instance.GetSceneObject(102)?.Name));
        Assert.Null(SceneObjectManager.Instance.GetSceneObject(103));
        Assert.Equal("", _world.Errors);
    }
    Color WallColor(string wall) => _world.Engine.FindNode("Walls")!.FindChild(wall)!.FindChild("Skin")!.GetComponent<SpriteRenderer>()!.Color;

    [Fact]
    public void Walking_past_a_task_object_into_a_wall_shows_a_hint_and_flashes_the_wall()
    {
        BootAndJoin();
        // Taken before any bump, as the reference for both the flash and the return to normal.
        var wallColor = WallColor("Left");
        var input = _world.Engine.Input;
        // Up to the console's height, then left: through the console's area (x -6.5 .. -5.5) to the left wall at -8.
        input.PressKey(Key.W);
        _world.StepUntil(() => PlayerAt.Y >= 2f, "the player at the console's height");
        input.ReleaseKey(Key.W);
        input.PressKey(Key.A);
        _world.StepUntil(() => TaskInfo.StartsWith("hint: ", StringComparison.Ordinal), "the hint at the console");
        Assert.Equal("hint: console is here, tap it for its task", TaskInfo);
        // This is the console's area of -6.5 to -5.5 widened by 0.6 on both sides.
        Assert.InRange(PlayerAt.X, -7.1f, -4.9f);
        // A is still held, so the player walks out of the area and the hint is cleared without
        // further input.
        _world.StepUntil(() => TaskInfo == "", "the hint gone past the console");
        _world.StepUntil(() => Count("room view: the local player bumped into the wall Left") >= 1, "the bump into the left wall");
        // Checked in the very frame the bump is seen, because the white flash is temporary.
        Assert.Equal(new Color(1, 1, 1, 1), WallColor("Left"));
        // The top wall is compared with the left wall's resting colour, so this relies on both
        // walls having the same colour at rest.
        Assert.Equal(wallColor, WallColor("Top"));
        // Released before waiting for the colour, so the player is no longer pushed against the
        // wall while it fades back.
        input.ReleaseKey(Key.A);
        _world.StepUntil(() => WallColor("Left") == wallColor, "the left wall's own colour back");
        // The server's corrections may carry the player across the area's edge more than once; every entry has its exit.
        int reached = Count("the local player reached the task console");
        Assert.True(reached >= 1, "no hint at the console");
        Assert.Equal(reached, Count("the local player left the task console"));
        Assert.Equal("", _world.Errors);
    }
}
