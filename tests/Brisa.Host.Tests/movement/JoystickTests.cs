/*
 * Plays touches and mouse presses against the on-screen joystick and its direction arrow, and
 * checks where the handle and background go and what listeners hear. MakeJoystick builds the stick
 * with its background resting at (200, 200); Touch, Drag and Lift move a numbered finger in screen
 * pixels. The first finger to press owns the stick until it lifts or the component is disabled,
 * and both return the handle and background to rest. The arrow follows the joystick found above it
 * in the hierarchy.
 */
using Assets.Scripts.UI;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.UI;
using Brisa.Host.Movement;

namespace Brisa.Host.Tests.Movement;

[Collection("bridge")]
public class JoystickTests : MovementWorld
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The handle's offset from its parent, which is zero at rest.
    /// </summary>
    static Vector2 Local(Joystick stick) => stick.handle!.Transform.LocalPosition;

    /// <summary>
    /// Each row gives the mode, the allowed axes, the finger's path, then the expected handle
    /// offset and background position. In the fixed row the finger moves only (20, 20), but from
    /// the centre (200, 200) it ends at (30, 40). In the last row the drag of (300, 400) is 500
    /// long and is scaled by 100 / 500 to (60, 80), keeping its direction.
    /// </summary>
    public static TheoryData<bool, Direction, float[][], float[], float[]> Drags => new()
    {
        // dynamic: the background jumps under the finger; the handle follows the drag from there
        { true, (Direction)(-1), [[400, 300], [430, 340]], [30, 40], [400, 300] },
        // fixed: the background stays; the handle is measured from the background's centre
        { false, (Direction)(-1), [[210, 220], [230, 240]], [30, 40], [200, 200] },
        // only the horizontal axis: a diagonal drag moves along x only
        { true, Direction.Horizontal, [[300, 300], [360, 380]], [60, 0], [300, 300] },
        { true, Direction.Vertical, [[300, 300], [360, 380]], [0, 80], [300, 300] },
        // the handle never passes maxRadius
        { true, (Direction)(-1), [[300, 300], [600, 700]], [60, 80], [300, 300] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_places_the_handle(bool dynamic, Direction axes, float[][] path, float[] handle, float[] background)
    {
        var stick = MakeJoystick(dynamic, axes);
        engine.Step(Frame);
        var values = new List<Vector2>();
        // Subscribed before the touch, so the last value heard belongs to the end of the drag.
        stick.OnValueChanged += values.Add;
        Touch(0, path[0][0], path[0][1]);
        foreach (var p in path.Skip(1)) Drag(0, p[0], p[1]);

        Assert.True(stick.IsDraging);
        Near(new Vector2(handle[0], handle[1]), Local(stick));
        Near(new Vector2(background[0], background[1]), (Vector2)stick.backGround!.Transform.Position);
        Assert.True(Local(stick).Magnitude <= stick.maxRadius + 1e-3f);
        // Listeners get the offset divided by the radius of 100, so (30, 40) is reported as (0.3,
        // 0.4) and a full push has length 1.
        Assert.True((new Vector2(handle[0], handle[1]) / 100f - values[^1]).Magnitude < 1e-5f);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_the_first_finger_s_release_resets()
    {
        var stick = MakeJoystick();
        engine.Step(Frame);
        var downs = new List<Vector2>();
        var ups = new List<Vector2>();
        stick.OnPointerDown += downs.Add;
        stick.OnPointerUp += ups.Add;

        Touch(0, 300, 300);
        Drag(0, 340, 300);
        // The second finger presses and drags far away while the first still holds the stick;
        // neither the owner, the handle nor the events may change, and its lift must not end the
        // drag.
        Touch(1, 100, 100);
        Drag(1, 100, 600);
        Assert.Equal(0, stick.fingerId);
        Near(new Vector2(40, 0), Local(stick));
        Lift(1);
        Assert.True(stick.IsDraging);
        Assert.Equal([new Vector2(300, 300)], downs);
        Assert.Empty(ups);

        Lift(0);
        Assert.False(stick.IsDraging);
        // int.MinValue marks the stick as free; 0 could not, because it is a real finger's id.
        Assert.Equal(int.MinValue, stick.fingerId);
        Assert.Equal(Vector2.Zero, Local(stick));
        Near(new Vector2(200, 200), (Vector2)stick.backGround!.Transform.Position);
        // The release reports the finger's last position, not the place where it first pressed.
        Assert.Equal([new Vector2(340, 300)], ups);
    }

    [Fact]
    public void Pointer_ids_below_minus_one_are_ignored_and_disabling_resets()
    {
        var stick = MakeJoystick();
        engine.Step(Frame);
        engine.Input.SetMousePosition(new Vector2(300, 300));
        engine.Input.PressMouseButton(1);      // the secondary button is pointer −2
        engine.Step(Frame);
        Assert.False(stick.IsDraging);
        engine.Input.ReleaseMouseButton(1);
        engine.Step(Frame);

        Touch(0, 300, 300);
        Drag(0, 300, 350);
        // Disabled in mid-drag with the finger still down, so the reset cannot come from a
        // release.
        stick.Enabled = false;
        Assert.False(stick.IsDraging);
        Assert.Equal(Vector2.Zero, Local(stick));
        Near(new Vector2(200, 200), (Vector2)stick.backGround!.Transform.Position);
    }

    [Fact]
    public void Changing_DynamicJoystick_decides_whether_the_handle_takes_presses()
    {
        var stick = MakeJoystick();
        var image = stick.handle!.GetComponent<Image>()!;
        Assert.False(image.RaycastTarget);
        // Switching the mode also records where the background stands now as its new resting
        // place, so it is moved first to make a stale value show.
        stick.backGround!.Transform.LocalPosition += new Vector3(10, 0, 0);
        stick.DynamicJoystick = false;
        Assert.True(image.RaycastTarget);
        Assert.Equal(stick.backGround.Transform.LocalPosition, stick.backGroundOriginLocalPostion);
        // Changed by hand, so that a setter which reapplied the mode it already has would turn it
        // back to true and be caught.
        image.RaycastTarget = false;
        stick.DynamicJoystick = false;          // no change, nothing happens
        Assert.False(image.RaycastTarget);
        stick.DynamicJoystick = true;
        Assert.False(image.RaycastTarget);
    }

    /// <summary>
    /// The angle is measured from the +x axis, 0 to 180 degrees, and the sign then comes from y.
    /// For (-1, 0.1) it is 180 - 5.71 = 174.29, while y = 0 at the same side gives -180 rather than
    /// 180.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 45)]
    [InlineData(1, -1, -45)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, -180)]       // y = 0 counts as below
    [InlineData(-1, 0.1f, 174.29f)]
    public void The_arrow_s_angle_is_negated_when_y_is_not_above_zero(float x, float y, float degrees) =>
        Assert.Equal(degrees, DirectionArrow.Angle(new Vector2(x, y)), 2);

    [Fact]
    public void The_arrow_shows_while_pushed_and_hides_on_release()
    {
        var stick = MakeJoystick();
        var arrow = Node("Arrow", stick.backGround, rect: true).AddComponent<DirectionArrow>();
        engine.Step(Frame);
        Assert.False(arrow.Node.ActiveSelf);
        Touch(0, 300, 300);
        Drag(0, 300, 250);
        Assert.True(arrow.Node.ActiveSelf);
        // A straight pull down is -90 degrees, which Euler angles may give as 270; values above
        // 180 are folded back by 360 before comparing.
        Assert.Equal(-90, arrow.Transform.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z, 2);
        Lift(0);
        Assert.False(arrow.Node.ActiveSelf);
    }

    [Fact]
    public void An_arrow_without_a_joystick_above_fails_on_its_first_frame_with_the_fixed_text()
    {
        // Placed directly under the canvas, the arrow has no joystick among its parents. The
        // failure arrives as a logged exception and Step itself returns; only the end of the
        // message is compared, so text in front of it does not matter.
        Node("Arrow", canvas.Node, rect: true).AddComponent<DirectionArrow>();
        engine.Step(Frame);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception
            && e.Message.EndsWith("The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!", StringComparison.Ordinal));
    }
}
