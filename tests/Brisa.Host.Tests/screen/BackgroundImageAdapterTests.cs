/*
 * Checks how BackgroundImageAdapter scales, lengthens or widens a background image to cover the
 * screen. Most tests call Rig, which sets the canvas scaler's match and steps the world so that
 * the canvas has its size, and then Image, which adds the adapter, sets its type and steps again
 * so that the rule runs. The outcome is read from the node's scale, size and position. Insets
 * reach the rules through static fields of SafeAreaAdapter or through a fake Java class, so they
 * have to be in place before Image is called. The last tests call BackgroundRules directly with
 * plain numbers.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Host.Screen;
using Brisa.Host.Tests.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Screen;

/// <summary>
/// xUnit does not run the classes of one collection in parallel; the tests here need that because
/// they write static fields such as SafeAreaAdapter.up_zoom.
/// </summary>
[Collection(HostStateCollection.Name)]
public class BackgroundImageAdapterTests
{
    /// <summary>An image of <paramref name="size"/> centred on the rig's canvas, its adapter of <paramref name="type"/> applied.</summary>
    private static (SceneNode Node, BackgroundImageAdapter Adapter) Image(ScreenRig rig, AdaptationType type, Vector2 size, float pivotX = 0.5f)
    {
        var node = new SceneNode(rig.Engine, "Background", rig.CanvasNode, rectFrame: true);
        var r = node.RectFrame!;
        (r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(pivotX, 0.5f), size);
        var adapter = node.AddComponent<BackgroundImageAdapter>();
        // The type is set between adding the component and the step, so the first stepped frame
        // already works with the type under test.
        adapter.adaptationType = type;
        rig.World.Step();
        return (node, adapter);
    }

    private static ScreenRig Rig(int width, int height, float match)
    {
        var rig = new ScreenRig(width, height);
        rig.Scaler.MatchWidthOrHeight = match;
        rig.World.Step();   // the canvas takes its size
        return rig;
    }

    /// <summary>
    /// X and Y are the expected local scale, Match goes to the canvas scaler, and UpZoom is the top
    /// inset written to SafeAreaAdapter.up_zoom before the adapter runs.
    /// </summary>
    public sealed record ScaleCase(string Name, int Width, int Height, float Match, AdaptationType Type, float X, float Y, double UpZoom = 0)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The expected scales are in canvas units, not pixels. With match 0 the canvas is 1080 wide,
    /// so 1080 × 2340 is 2340 high and gives 2340 / 1920 = 1.21875. With match 1 it is 1920 high,
    /// so 2340 × 1080 is 4160 wide and gives 4160 / 1920 = 2.1667. Full screen in portrait picks
    /// its rule by height over width: 1764 / 1080 still uses the width, 1765 to 2027 use the fixed
    /// middle scale, and from 2028 the height decides.
    /// </summary>
    public static TheoryData<ScaleCase> ScaleCases() =>
    [
        new("1080 × 2340, canvas 2340 high: H / 1920", 1080, 2340, 0, AdaptationType.FullScreen, 1.21875f, 1.21875f),
        new("1080 × 1920: the middle scale", 1080, 1920, 0, AdaptationType.FullScreen, 1.2265625f, 1.2265625f),
        new("1080 × 1620, canvas 1080 wide: W / 1080", 1080, 1620, 0, AdaptationType.FullScreen, 1f, 1f),
        new("2340 × 1080, twice as wide: W / 1920", 2340, 1080, 1, AdaptationType.FullScreen, 2340f / 1080 * 1920 / 1920, 2340f / 1080 * 1920 / 1920),
        new("2100 × 1080: H / 1080", 2100, 1080, 1, AdaptationType.FullScreen, 1920f / 1080, 1920f / 1080),
        // 1764 / 1080 is 1.6333333 in single precision, below 1.6333334 (no whole screen lands on it).
        new("1764 / 1080 is still W / 1080", 1080, 1764, 0, AdaptationType.FullScreen, 1f, 1f),
        new("1765 / 1080 is the middle", 1080, 1765, 0, AdaptationType.FullScreen, 1.2265625f, 1.2265625f),
        new("exactly 1.8777778 is H / 1920", 1080, 2028, 0, AdaptationType.FullScreen, 2028f / 1920, 2028f / 1920),
        new("just below 1.8777778 is the middle", 1080, 2027, 0, AdaptationType.FullScreen, 1.2265625f, 1.2265625f),
        new("a top inset of one pixel adds 0.1", 1080, 2340, 0, AdaptationType.FullScreen, 1.31875f, 1.31875f, UpZoom: 1),
        new("unknown type 0 is full screen", 1080, 2340, 0, (AdaptationType)0, 1.21875f, 1.21875f),
        new("unknown type 9 is full screen", 1080, 2340, 0, (AdaptationType)9, 1.21875f, 1.21875f),
        new("vertical stretch in portrait", 1080, 2340, 0, AdaptationType.VerticalStretch, 1, 2340f / 1920),
        new("vertical stretch in landscape", 2340, 1080, 1, AdaptationType.VerticalStretch, 1, 1920f / 1080 + 0.1f),
        new("horizontal stretch in portrait", 1080, 2340, 0, AdaptationType.HorizontalStreth, 1, 1),
        new("horizontal stretch in landscape", 2340, 1080, 1, AdaptationType.HorizontalStreth, 2340f / 1080 * 1920 / 1920 + 0.1f, 1),
        new("width adapter in portrait", 1440, 2560, 0, AdaptationType.WidthAdapter, 1, 1),
        new("width adapter in landscape", 2340, 1080, 1, AdaptationType.WidthAdapter, 2340f / 1080, 2340f / 1080),
    ];

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Scale_rules_by_screen_and_type(ScaleCase c)
    {
        using var rig = Rig(c.Width, c.Height, c.Match);
        // The field is static and outlives a rig, so each case writes it, zero included, before
        // Image runs the rule.
        SafeAreaAdapter.up_zoom = c.UpZoom;

        // The authored size turns with the screen, so a landscape case starts from a 1920 × 1080
        // image.
        var (node, _) = Image(rig, c.Type, c.Width < c.Height ? new Vector2(1080, 1920) : new Vector2(1920, 1080));

        var scale = node.Transform.LocalScale;
        Assert.Equal(c.X, scale.X, 4);
        Assert.Equal(c.Y, scale.Y, 4);
        Assert.Equal(1f, scale.Z);
    }

    /// <summary>
    /// The top and left rules take up_zoom, the bottom and right rules down_zoom: 80 × 1.5 = 120
    /// and 20 × 1.5 = 30. Only one side of the image grows and the scale stays at one.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, AdaptationType.Top, 1080, 1920 + 120)]
    [InlineData(1080, 2340, AdaptationType.Bottom, 1080, 1920 + 30)]
    [InlineData(2340, 1080, AdaptationType.Left, 1080 + 120, 1920)]
    [InlineData(2340, 1080, AdaptationType.Right, 1080 + 30, 1920)]
    public void Length_rules_add_the_inset_times_one_and_a_half_to_the_authored_size(int width, int height, AdaptationType type, float w, float h)
    {
        using var rig = Rig(width, height, 0);
        (SafeAreaAdapter.up_zoom, SafeAreaAdapter.down_zoom) = (80, 20);

        var (node, _) = Image(rig, type, new Vector2(1080, 1920));
        rig.Resize(width + 5, height + 5);   // the canvas changes: adapted again, not lengthened twice

        // Both anchors sit at the same point, so the rectangle's size is the size delta itself.
        Assert.Equal(new Vector2(w, h), node.RectFrame!.Rect.Size);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    /// <summary>
    /// The image widens by 132 towards the inset, and the position shifts by the share of that
    /// which the pivot would otherwise push to the far side. Left with pivot 0.5 moves by −66: the
    /// right edge is −66 + 1257 / 2 = 562.5, exactly where the authored 1125 / 2 had it.
    /// </summary>
    [Theory]
    [InlineData(AdaptationType.Left, 0f, -132f)]
    [InlineData(AdaptationType.Left, 0.5f, -66f)]
    [InlineData(AdaptationType.Left, 1f, 0f)]
    [InlineData(AdaptationType.Right, 0f, 0f)]
    [InlineData(AdaptationType.Right, 0.5f, 66f)]
    [InlineData(AdaptationType.Right, 1f, 132f)]
    public void Side_rules_in_portrait_widen_by_the_device_inset_once(AdaptationType type, float pivotX, float shift)
    {
        using var rig = Rig(1125, 1920, 1);   // a canvas 1125 wide
        // Registered before Image, because the side rule reads the insets from this class when it
        // runs.
        rig.Engine.Java.Register(new FakeJavaClass(JavaBridge.ScreenUtilClass).Static("getSafeAreaInfo", """{"top":132,"bottom":102,"left":44,"right":44,"model":"x"}"""));

        var (node, adapter) = Image(rig, type, new Vector2(1125, 2000), pivotX);
        // Running the rule again (another type in between) starts from the authored size.
        adapter.adaptationType = AdaptationType.FullScreen;
        rig.World.Step();
        adapter.adaptationType = type;
        rig.World.Step();
        // No step lies between these two assignments, so the next frame sees the same type as the
        // last one did; the image must still be 1257 wide and not 1389.
        adapter.adaptationType = (AdaptationType)0;
        adapter.adaptationType = type;
        rig.World.Step();

        var r = node.RectFrame!;
        Assert.Equal(1125f + 132, r.SizeDelta.X);
        Assert.Equal(shift, r.AnchoredPosition.X);
        // The edge away from the inset stays where it was.
        float leftEdge = r.AnchoredPosition.X - pivotX * r.SizeDelta.X, rightEdge = leftEdge + r.SizeDelta.X;
        float authoredLeft = -pivotX * 1125;
        if (type == AdaptationType.Left) Assert.Equal(authoredLeft + 1125, rightEdge);
        else Assert.Equal(authoredLeft, leftEdge);
    }

    /// <summary>
    /// Insets that are readable but null or zero leave the image alone without a word. An absent
    /// key, a number given as a string, text that is not JSON or an absent class also leave it
    /// alone, but are logged.
    /// </summary>
    [Theory]
    [InlineData("""{"top":0,"bottom":0,"left":null,"right":44}""", false)]
    [InlineData("""{"top":0,"bottom":0,"left":0,"right":0}""", false)]
    [InlineData("""{"top":0,"bottom":0,"right":44}""", true)]
    [InlineData("""{"top":0,"bottom":0,"left":"44","right":0}""", true)]
    [InlineData("not json", true)]
    [InlineData(null, true)]   // no screen utility: the desktop without Java
    public void Side_rules_without_usable_insets_leave_the_image_with_at_most_one_log(string? json, bool logged)
    {
        using var rig = Rig(1125, 2436, 0);
        if (json is null) rig.Engine.Java.Unregister(JavaBridge.ScreenUtilClass);
        else rig.Engine.Java.Register(new FakeJavaClass(JavaBridge.ScreenUtilClass).Static("getSafeAreaInfo", json));

        var (node, _) = Image(rig, AdaptationType.Left, new Vector2(1125, 2000));
        // Two more canvas changes give the adapter further chances to run, and the log count below
        // must still not pass one.
        rig.Resize(1130, 2440);
        rig.Resize(1125, 2436);

        Assert.Equal(new Vector2(1125, 2000), node.RectFrame!.SizeDelta);
        Assert.Equal(Vector2.Zero, node.RectFrame.AnchoredPosition);
        Assert.Equal(logged ? 1 : 0, rig.World.Logged.Count(e => e.Message.StartsWith("BackgroundImageAdapter on Background", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_large_screen_change_adapts_again_and_a_replaced_canvas_root_is_found_again()
    {
        using var rig = Rig(1080, 2340, 0);
        // The image hangs beside the canvas, under the same parent, so destroying the canvas later
        // leaves the image alive.
        var image = new SceneNode(rig.Engine, "Background", rig.CanvasNode.Parent, rectFrame: true);
        image.RectFrame!.SizeDelta = new Vector2(1080, 1920);
        image.AddComponent<BackgroundImageAdapter>();
        rig.World.Step();
        Assert.Equal(1.21875f, image.Transform.LocalScale.X, 5);

        // The canvas is now 2400 high, so the scale becomes 2400 / 1920 = 1.25.
        rig.Resize(1080, 2400);
        rig.World.Step();
        Assert.Equal(1.25f, image.Transform.LocalScale.X, 5);

        // The canvas goes (a scene change) and another takes its place, matching the height.
        EngineObject.Destroy(rig.CanvasNode);
        rig.World.Step();
        var canvas = new SceneNode(rig.Engine, "Canvas", rig.CanvasNode.Parent, rectFrame: true);
        canvas.AddComponent<Brisa.Engine.UI.Canvas>();
        var scaler = canvas.AddComponent<Brisa.Engine.UI.CanvasScaler>();
        (scaler.UIScaleMode, scaler.ReferenceResolution, scaler.MatchWidthOrHeight) = (Brisa.Engine.UI.ScaleMode.ScaleWithScreenSize, new Vector2(1080, 1920), 1);   // 864 × 1920 units
        rig.World.Step(frames: 2);

        Assert.Equal(1f, image.Transform.LocalScale.X, 4);   // H / 1920 of the new canvas, 1920 high
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void An_image_without_a_rectangle_is_logged_and_left()
    {
        using var rig = Rig(1080, 1920, 0);
        var node = new SceneNode(rig.Engine, "Plain", rig.CanvasNode);

        // The node was made without rectFrame, so the adapter finds no rectangle; three frames
        // show that the message is not repeated.
        node.AddComponent<BackgroundImageAdapter>();
        rig.World.Step(frames: 3);

        // The comparison is exact, and the message ends in an ordinary exclamation mark followed
        // by a full-width one.
        Assert.Single(rig.World.Logged, e => e.Message == "Wake: RectFrame is null!！");
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    /// <summary>
    /// With a zero side no ratio can be formed, so both orientations answer null instead of an
    /// infinite or NaN scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 0)]
    [InlineData(0, 1920)]
    public void A_screen_with_a_zero_side_has_no_full_screen_scale(int width, int height)
    {
        Assert.Null(BackgroundRules.PortraitFullScreen(width, height, new Vector2(1080, 1920), 0, 0, false));
        Assert.Null(BackgroundRules.LandscapeFullScreen(width, height, new Vector2(1920, 1080), 0, 0, false));
    }

    /// <summary>
    /// This is the number behind the side rules above: 1125 + 132 = 1257 wide, with a shift of 66
    /// at a centred pivot.
    /// </summary>
    [Fact]
    public void The_widening_of_a_44_pixel_inset_on_a_1125_wide_canvas_is_132() =>
        Assert.Equal(132f, BackgroundRules.SideWidening(1125, 44));
}
