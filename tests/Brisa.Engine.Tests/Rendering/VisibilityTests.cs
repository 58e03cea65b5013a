using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Notes the visibility messages its node hears; disabled behaviours hear them too.</summary>
    private sealed class VisibilityRecorder : Behaviour
    {
        public readonly List<string> Heard = [];
        private void OnBecameVisible() => Heard.Add("visible");
        private void OnBecameInvisible() => Heard.Add("invisible");
    }

    private (SpriteRenderer Renderer, VisibilityRecorder Recorder) SpriteAt(Vector3 at)
    {
        var node = new SceneNode("Sprite");
        node.Transform.Position = at;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = Brisa.Engine.Rendering.Sprite.Create(new Texture2D(100, 100));
        return (renderer, node.AddComponent<VisibilityRecorder>());
    }

    private static Camera CameraAt(Vector3 at)
    {
        var node = new SceneNode("Main Camera");
        node.Transform.Position = at;
        return node.AddComponent<Camera>();
    }

    [Fact]
    public void Renderers_hear_once_when_they_enter_and_leave_every_camera_s_view()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var (renderer, recorder) = SpriteAt(new Vector3(0, 0, 0));
        _t.Step();
        _t.Step();
        Assert.Equal(["visible"], recorder.Heard);
        Assert.True(renderer.IsVisible);

        // Half width is 5 × 800/600 ≈ 6.67: a unit sprite at x = 7 still overlaps the edge, at x = 8 it does not.
        renderer.Transform.Position = new Vector3(7, 0, 0);
        _t.Step();
        Assert.Equal(["visible"], recorder.Heard);
        renderer.Transform.Position = new Vector3(8, 0, 0);
        _t.Step();
        Assert.Equal(["visible", "invisible"], recorder.Heard);

        // A second camera over there brings it back; a culling mask without its layer does not.
        var far = CameraAt(new Vector3(10, 0, -10));
        far.CullingMask = 1 << 5;
        _t.Step();
        Assert.Equal(["visible", "invisible"], recorder.Heard);
        far.CullingMask = -1;
        _t.Step();
        Assert.Equal(["visible", "invisible", "visible"], recorder.Heard);

        // A disabled renderer is out of view, even while its behaviours are disabled too.
        recorder.Enabled = false;
        renderer.Enabled = false;
        _t.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], recorder.Heard);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void Without_a_camera_nothing_is_visible()
    {
        var (renderer, recorder) = SpriteAt(Vector3.Zero);
        _t.Step(frames: 3);
        Assert.Empty(recorder.Heard);
        Assert.False(renderer.IsVisible);
    }
}
