/*
 * Each component gets a ScreenRig of its own with a chosen screen size, is added to a fresh node,
 * and is judged by the scale, alpha or enabled flag it leaves behind. ItemAdapter and
 * ShrinkAdapter are checked straight after AddComponent, so they must act while being added.
 * CanvasFade, ShowUntilRoteOver and ScaleGoByCanvas work per frame and need a world step or a
 * resize first.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Screen;
using Brisa.Host.Tests.Launch;
using com.corvane.brisa.orbal;

namespace Brisa.Host.Tests.Screen;

/// <summary>The small components that fit single UI elements to the canvas and the orientation.</summary>
[Collection(HostStateCollection.Name)]
public class CompanionTests
{
    [Theory]
    [InlineData(1440, 1.3333334f)]   // wider than the design: (1440 − 2 × 0 × 5) / 1080
    [InlineData(1080, 2f)]           // not wider: the scale stays
    public void ItemAdapter_widens_by_the_design_width_and_keeps_z_at_1(int width, float sx)
    {
        using var rig = new ScreenRig(width, 1920);
        var node = rig.Stretched("Row");
        // Three different values show which axis was written: x may change, y must stay 3, and z
        // must go from 0 to 1.
        node.Transform.LocalScale = new Vector3(2, 3, 0);

        node.AddComponent<ItemAdapter>();

        Assert.Equal(new Vector3(sx, 3, 1), node.Transform.LocalScale);
    }

    [Fact]
    public void CanvasFade_fades_its_own_renderer_only_and_restores_it_when_disabled()
    {
        using var rig = new ScreenRig(1080, 1920);
        // Both images share this material, so a fade that wrote its colour would show on the other
        // image too.
        var shared = new Material((Shader?)null);
        var faded = rig.Stretched("Faded");
        var image = faded.AddComponent<Image>();
        image.Material = shared;
        var group = faded.AddComponent<CanvasGroup>();
        // Set before the fade is added, because the fade takes 0.8 as its OriginalAlpha.
        group.Alpha = 0.8f;
        var other = rig.Stretched("Other").AddComponent<Image>();
        other.Material = shared;
        var fade = faded.AddComponent<CanvasFade>();
        rig.World.Step();

        // The renderer ends at the original alpha times the group's current one, 0.8 × 0.5 = 0.4.
        // Disabling the fade brings back 0.8 although the group still holds 0.5.
        group.Alpha = 0.5f;
        rig.World.Step();

        Assert.Equal(0.8f, fade.OriginalAlpha);
        Assert.Equal(0.4f, faded.GetComponent<CanvasRenderer>()!.GetAlpha(), 5);
        Assert.Equal(1f, other.CanvasRenderer.GetAlpha());
        Assert.Equal(Color.White, shared.Color);
        fade.Enabled = false;
        Assert.Equal(0.8f, faded.GetComponent<CanvasRenderer>()!.GetAlpha());
    }

    [Fact]
    public void ShowUntilRoteOver_enables_once_the_orientation_is_reached_and_never_disables()
    {
        using var rig = new ScreenRig(1080, 1920);
        var target = rig.Stretched("Hint").AddComponent<Image>();
        target.Enabled = false;
        var show = rig.Stretched("Watcher").AddComponent<ShowUntilRoteOver>();
        (show.Object, show.UntilLandspace) = (target, true);

        rig.World.Step();
        Assert.False(target.Enabled);
        rig.Resize(1500, 1500);   // square counts as landscape
        Assert.True(target.Enabled);
        rig.Resize(1080, 1920);
        Assert.True(target.Enabled);
    }

    /// <summary>
    /// The ratios are 2160 / 1080 = 2 and 1920 / 1920 = 1; the larger one goes to all three axes, z
    /// included.
    /// </summary>
    [Fact]
    public void ShrinkAdapter_scales_to_the_larger_canvas_ratio_and_back_to_1_when_disabled()
    {
        using var rig = new ScreenRig(2160, 1920);
        rig.Scaler.MatchWidthOrHeight = 1;   // 2160 × 1920 units
        rig.World.Step();
        var node = rig.Stretched("Badge");

        var shrink = node.AddComponent<ShrinkAdapter>();

        Assert.True(shrink.set);
        Assert.Equal(new Vector3(2, 2, 2), node.Transform.LocalScale);
        shrink.Enabled = false;
        Assert.False(shrink.set);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    [Fact]
    public void ScaleGoByCanvas_scales_by_the_canvas_width_in_camera_widths()
    {
        using var rig = new ScreenRig(1080, 1920);
        rig.World.Step();
        var camera = new SceneNode(rig.Engine, "Main Camera").AddComponent<Camera>();
        (camera.OrthographicSize, camera.Aspect) = (5, 0.5f);
        var node = new SceneNode(rig.Engine, "World Sign");
        // CanvasRect is assigned before the first step, since the scale is worked out from its
        // width.
        node.AddComponent<ScaleGoByCanvas>().CanvasRect = rig.CanvasNode.RectFrame;

        // The camera sees 2 × 5 = 10 units in height, which is where the division by 10 comes
        // from.
        rig.World.Step();

        // w = 1080 / 0.5 / 10 = 216, the scale 100 / 216.
        Assert.Equal(100f / 216, node.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// The call reports failure by returning false and still sets its out values, to zero.
    /// </summary>
    [Fact]
    public void GameViewUtils_has_no_game_view_on_a_device()
    {
        Assert.False(GameViewUtils.GetCurSize(out int w, out int h, out float aspect));
        Assert.Equal((0, 0, 0f), (w, h, aspect));
    }
}
