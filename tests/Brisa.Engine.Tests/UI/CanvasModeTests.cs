/*
 * Checks how a canvas is laid out and reached by pointers in its overlay, camera and world render
 * modes, and how a sliced image builds its vertices. xUnit makes a new instance for each test, so
 * each one works on its own `UiScene` and disposes it afterwards. The tests set up nodes, step the
 * engine so that layout and vertices are built, and then measure corners, click or raycast.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

public class CanvasModeTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The camera stands away from the world origin, so a canvas that ignored its position would
    /// fail. Half the view's height is 4 units, which gives 75 pixels per unit on the 600 pixel
    /// high screen.
    /// </summary>
    private Camera Camera()
    {
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        node.Transform.Position = new Vector3(3, -2, -10);
        var camera = node.AddComponent<Camera>();
        camera.OrthographicSize = 4;
        return camera;
    }

    [Fact]
    public void A_camera_canvas_covers_its_camera_view_and_takes_pointers_through_it()
    {
        var camera = Camera();
        _ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _ui.Canvas.WorldCamera = camera;
        var button = _ui.Image<Image>("Button", new Rect(100, 100, 100, 100)).Node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.T.Step();

        var corners = _ui.Canvas.Node.RectFrame!.GetWorldCorners();
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        var topRight = camera.WorldToScreenPoint(corners[2]);
        Assert.Equal((0f, 0f, 800f, 600f), (MathF.Round(bottomLeft.X, 2), MathF.Round(bottomLeft.Y, 2), MathF.Round(topRight.X, 2), MathF.Round(topRight.Y, 2)));
        Assert.Same(camera, _ui.Canvas.EventCamera);

        // The button spans 100 to 200 on both axes, so the first click hits it and the second, at
        // x 250, misses.
        _ui.Click(new Vector2(150, 150));
        _ui.Click(new Vector2(250, 150));
        Assert.Equal(1, clicks);

        // Back to an overlay at run time: the same screen point still reaches the button.
        _ui.Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        _ui.T.Step();
        _ui.Click(new Vector2(150, 150));
        Assert.Equal(2, clicks);
        Assert.Null(_ui.Canvas.EventCamera);
    }

    [Fact]
    public void A_world_canvas_stays_where_its_node_is_and_hides_from_cameras_that_cull_its_layer()
    {
        var camera = Camera();
        _ui.Canvas.RenderMode = RenderMode.WorldSpace;
        _ui.Canvas.WorldCamera = camera;
        var rect = _ui.Canvas.Node.RectFrame!;
        rect.SizeDelta = new Vector2(2, 2);
        rect.Position = new Vector3(3, -2, 0);
        var image = new SceneNode("Image", _ui.Canvas.Node, rectFrame: true).AddComponent<Image>();
        image.RectFrame.AnchorMin = Vector2.Zero;
        image.RectFrame.AnchorMax = Vector2.One;
        image.RectFrame.SizeDelta = Vector2.Zero;
        _ui.T.Step();

        Assert.Equal(new Vector2(2, 2), _ui.Canvas.Node.RectFrame!.Rect.Size);
        Assert.Single(UISystem.For(_ui.Engine).Raycast(new Vector2(400, 300)));
        // The 2 unit canvas is 150 pixels wide and centred in the view, from x 325 to 475, so x
        // 480 is just outside it.
        Assert.Empty(UISystem.For(_ui.Engine).Raycast(new Vector2(400 + 80, 300)));

        // No step runs between this change and the raycast, so layer and culling mask must take
        // effect at the time of the query. The mask keeps every bit but bit 8.
        image.Node.Layer = 8;
        camera.CullingMask = ~(1 << 8);
        Assert.Empty(UISystem.For(_ui.Engine).Raycast(new Vector2(400, 300)));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var texture = new Texture2D(30, 30);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new RectOffset(10, 10, 10, 10));
        var image = _ui.Image<Image>("Sliced", new Rect(0, 0, 200, 100));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        _ui.T.Step();

        var v = image.CanvasRenderer.Vertices.ToArray();
        Assert.Equal(36, v.Length);
        // The 10 unit borders keep their size at both ends of the 200 wide image, while in the
        // texture they lie at 10/30 and 20/30.
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 190f, 200f], xs);
        var us = v.Select(p => MathF.Round(p.Uv0.X, 3)).Distinct().Order().ToArray();
        Assert.Equal([0f, 0.333f, 0.667f, 1f], us);
        image.FillCenter = false;
        image.SetVerticesDirty();
        _ui.T.Step();
        // Nine patches of four vertices made 36; without the centre eight remain.
        Assert.Equal(32, image.CanvasRenderer.VertexCount);
    }
}
