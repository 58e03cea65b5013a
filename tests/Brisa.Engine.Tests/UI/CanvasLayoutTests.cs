using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.Engine.Tests.UI;

public class CanvasLayoutTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    public void Scale_with_screen_size_follows_width_at_match_0_and_height_at_match_1(int width, int height, float match, float expected) =>
        Assert.Equal(expected, CanvasScaler.ScaleWithScreen(new Vector2(width, height), new Vector2(1080, 1920), match), 4);

    [Theory]
    [InlineData(0f, 800f / 1080f)]
    [InlineData(1f, 600f / 1920f)]
    public void The_root_canvas_rectangle_is_the_screen_divided_by_the_scale(float match, float scale)
    {
        var scaler = _ui.Canvas.Node.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        _ui.T.Step();

        Assert.Equal(scale, _ui.Canvas.ScaleFactor, 4);
        var size = _ui.Canvas.Node.RectFrame!.Rect.Size;
        Assert.Equal(800 / scale, size.X, 2);
        Assert.Equal(600 / scale, size.Y, 2);
        // The top-right corner of the canvas is the top-right pixel of the screen.
        var corner = _ui.Canvas.Node.RectFrame.GetWorldCorners()[2];
        Assert.Equal(800, corner.X, 2);
        Assert.Equal(600, corner.Y, 2);
    }

    [Fact]
    public void Grid_places_children_by_columns_from_the_top_left_and_only_when_something_changed()
    {
        var gridNode = _ui.Node("Grid", new Rect(0, 0, 400, 300));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(7, 0, 3, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => new SceneNode($"c{i}", gridNode, rectFrame: true)).ToList();
        _ui.T.Step();

        // Cell 4 is in row 1, column 1: x = 7 + 60, top = 300 - 3 - 45.
        var corners = cells[4].RectFrame!.GetWorldCorners();
        Assert.Equal(67, corners[0].X, 3);
        Assert.Equal(252, corners[1].Y, 3);
        Assert.Equal(212, corners[0].Y, 3);
        Assert.Equal(new Vector2(50, 40), cells[4].RectFrame!.Rect.Size);
        Assert.Equal(new Vector2(177, 88), grid.PreferredSize);

        _ui.T.Step();
        Assert.Equal(0, UISystem.For(_ui.Engine).LastLayoutCount);
        _ = new SceneNode("c5", gridNode, rectFrame: true);
        _ui.T.Step();
        Assert.Equal(1, UISystem.For(_ui.Engine).LastLayoutCount);
    }

    [Fact]
    public void Corners_convert_into_another_rectangle_and_screen_points_into_local_ones()
    {
        var view = _ui.Node("View", new Rect(100, 100, 200, 200));
        var item = _ui.Node("Item", new Rect(150, 120, 20, 30), view);
        var corners = UIGeometry.CornersIn(item.RectFrame!, view.RectFrame!);
        // The view's pivot is its bottom-left corner, so local space starts there.
        Assert.Equal(new Vector3(50, 20, 0), corners[0]);
        Assert.Equal(new Vector3(70, 50, 0), corners[2]);

        Assert.True(UIGeometry.ScreenPointToLocalPointInRectangle(view.RectFrame!, new Vector2(130, 290), null, out var local));
        Assert.Equal(new Vector2(30, 190), local);
        Assert.True(UIGeometry.ScreenPointInRect(item.RectFrame!, new Vector2(160, 140), null));
        Assert.False(UIGeometry.ScreenPointInRect(item.RectFrame!, new Vector2(160, 160), null));
    }

    [Fact]
    public void Force_rebuild_places_children_at_once()
    {
        var gridNode = _ui.Node("Grid", new Rect(0, 0, 400, 300));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.CellSize = new Vector2(30, 30);
        var a = new SceneNode("a", gridNode, rectFrame: true);
        var b = new SceneNode("b", gridNode, rectFrame: true);

        LayoutRebuilder.ForceRebuildLayoutImmediate(gridNode.RectFrame!);

        Assert.Equal(30, b.RectFrame!.GetWorldCorners()[0].X - a.RectFrame!.GetWorldCorners()[0].X, 3);
    }

    private sealed class Shift : Components.Behaviour, IMeshModifier
    {
        public void ModifyMesh(UIMeshBuilder mesh)
        {
            for (int i = 0; i < mesh.CurrentVertCount; i++)
            {
                var v = mesh.GetVertex(i);
                v.Position.X += 1000;
                mesh.SetVertex(v, i);
            }
        }
    }

    private sealed class Swap : Components.Behaviour, IMaterialModifier
    {
        public Material Replacement { get; } = new(Shader.Find(BuiltInShaders.UIDefault)) { Name = "swapped" };
        public Material GetModifiedMaterial(Material baseMaterial) => Replacement;
    }

    [Fact]
    public void Rebuild_runs_mesh_and_material_modifiers_and_nothing_while_unchanged()
    {
        var image = _ui.Image<Image>("Image", new Rect(10, 10, 20, 20));
        image.Node.AddComponent<Shift>();
        var swap = image.Node.AddComponent<Swap>();
        _ui.T.Step();

        var renderer = image.CanvasRenderer;
        Assert.Equal(4, renderer.VertexCount);
        Assert.All(renderer.Vertices.ToArray(), v => Assert.True(v.Position.X >= 1000));
        Assert.Same(swap.Replacement, renderer.GetMaterial(0));

        _ui.T.Step();
        Assert.Equal(0, UISystem.For(_ui.Engine).LastRebuildCount);
        image.Color = Color.Red;
        _ui.T.Step();
        Assert.Equal(1, UISystem.For(_ui.Engine).LastRebuildCount);
        image.Node.RectFrame!.SizeDelta = new Vector2(40, 40);
        _ui.T.Step();
        Assert.Equal(1, UISystem.For(_ui.Engine).LastRebuildCount);
    }

    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, 10f, 10f, 35f, 110f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, 85f, 10f, 110f, 110f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, 10f, 10f, 110f, 60f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0.5f, 10f, 10f, 110f, 110f)]
    public void Filled_images_cover_their_share_of_the_rectangle(ImageType type, FillMethod method, int origin, float amount,
        float xMin, float yMin, float xMax, float yMax)
    {
        var image = _ui.Image<Image>("Image", new Rect(10, 10, 100, 100));
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        _ui.T.Step();

        var world = image.CanvasRenderer.Vertices.ToArray().Select(v => (Vector2)image.Transform.TransformPoint(v.Position)).ToList();
        Assert.Equal(xMin, world.Min(p => p.X), 3);
        Assert.Equal(yMin, world.Min(p => p.Y), 3);
        Assert.Equal(xMax, world.Max(p => p.X), 3);
        Assert.Equal(yMax, world.Max(p => p.Y), 3);
    }

    [Fact]
    public void An_outline_adds_four_shifted_copies_in_its_colour_under_the_graphic()
    {
        var image = _ui.Image<Image>("Image", new Rect(10, 10, 20, 20));
        var outline = image.Node.AddComponent<Outline>();
        outline.EffectColor = Color.Red;
        outline.EffectDistance = new Vector2(2, -3);
        _ui.T.Step();

        var v = image.CanvasRenderer.Vertices.ToArray();
        Assert.Equal(30, v.Length);
        Assert.All(v[..24], x => Assert.Equal(new Color32(255, 0, 0, 255), x.Color));
        Assert.Equal(v[24].Position.X + 2, v[0].Position.X, 3);
        Assert.Equal(v[24].Position.Y - 3, v[0].Position.Y, 3);
        Assert.Equal(new Color32(255, 255, 255, 255), v[^1].Color);

        outline.Enabled = false;
        _ui.T.Step();
        Assert.Equal(4, image.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void Mesh_builder_reads_and_writes_triangle_streams()
    {
        var b = new UIMeshBuilder();
        b.AddQuad(UIVertex.Simple, UIVertex.Simple, UIVertex.Simple, UIVertex.Simple);
        var stream = b.GetTriangleStream();
        Assert.Equal(6, stream.Count);
        b.SetTriangleStream(stream);
        Assert.Equal(6, b.CurrentVertCount);
        Assert.Throws<ArgumentException>(() => b.AddTriangleStream(stream.Take(4).ToList()));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddTriangle(0, 1, 6));
    }
}
