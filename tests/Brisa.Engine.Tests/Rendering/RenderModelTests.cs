/*
 * Exercises the rendering model without comparing rendered pixels: draw order, culling, cameras,
 * textures, materials, meshes, sprites and command buffers. xUnit creates a new instance of the
 * class for each test case, so the engine in _t starts fresh and Dispose ends it. MainCamera and
 * SpriteAt put nodes into that engine, and tests then read RenderSystem.For(_t.Engine), either
 * directly through DrawOrder or through LastDrawn after a step or an explicit Render. Checker
 * supplies textures whose pixels reveal their own position.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests.Rendering;

public class RenderModelTests : IDisposable
{
    /// <summary>
    /// The node helpers name no engine, so this one has to exist before they run; a field
    /// initialiser guarantees that for every test.
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static Texture2D Checker(int w, int h)
    {
        // Red holds x and green holds y in steps of 1/255, so pixel (3, 1) differs from all others
        // in the texture. That lets a comparison detect a pixel read from the wrong place, as long
        // as neither side exceeds 256.
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / 255f, y / 255f, 0.5f, 1f));
        return t;
    }

    private Camera MainCamera()
    {
        // At z = -10 the camera is 10 units from sprites on the z = 0 plane; the screen conversion
        // test relies on that depth.
        var node = new SceneNode("Main Camera");
        node.Transform.Position = new Vector3(0, 0, -10);
        return node.AddComponent<Camera>();
    }

    private SpriteRenderer SpriteAt(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var node = new SceneNode(name);
        node.Transform.Position = position;
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Checker(4, 4));
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void A_higher_sorting_layer_draws_above_a_higher_order_on_a_lower_layer()
    {
        // The sprites are created roughly top to bottom, so creation order cannot produce the
        // expected result. Sorting layer decides first, then order, then distance: "default-5" is
        // 10 units from the camera and "near" is 9, so "default-5" goes underneath. "objects-0"
        // ends on top although its order is only 0.
        var camera = MainCamera();
        var objects = SpriteAt("objects-0", Vector3.Zero, "Objects", 0);
        var defaultHigh = SpriteAt("default-100", Vector3.Zero, "Default", 100);
        var defaultLow = SpriteAt("default-5", Vector3.Zero, "Default", 5);
        var near = SpriteAt("near", new Vector3(0, 0, -1), "Default", 5);

        var order = RenderSystem.For(_t.Engine).DrawOrder(camera).Select(r => r.Node.Name);

        // Drawn first is underneath: within one layer and order the farther sprite goes first.
        Assert.Equal(["default-5", "near", "default-100", "objects-0"], order);
        Assert.True(objects.SortingLayerIndex > defaultHigh.SortingLayerIndex);
        Assert.Same(defaultLow, RenderSystem.For(_t.Engine).DrawOrder(camera)[0]);
    }

    /// <summary>
    /// A node is drawn when bit number layer of the mask is set. -1 has every bit set, 0 has none,
    /// 1 &lt;&lt; 8 admits only layer 8, and its complement admits all layers but 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 8, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(~(1 << 8), 8, false)]
    public void The_culling_mask_selects_node_layers(int mask, int layer, bool drawn)
    {
        var camera = MainCamera();
        camera.CullingMask = mask;
        // This is the node's layer, which culling uses; the sorting layer on the renderer only
        // affects draw order.
        SpriteAt("s", Vector3.Zero).Node.Layer = layer;
        _t.Step();
        Assert.Equal(drawn, RenderSystem.For(_t.Engine).LastDrawn.Count == 1);
    }

    [Fact]
    public void A_disabled_camera_draws_only_when_asked_and_temporary_textures_are_pooled()
    {
        var camera = MainCamera();
        camera.Enabled = false;
        SpriteAt("s", Vector3.Zero);
        _t.Step();
        Assert.Empty(RenderSystem.For(_t.Engine).LastDrawn);
        // Render draws at once, without a step, and fills LastDrawn even though the camera is
        // still disabled.
        camera.Render();
        Assert.Single(RenderSystem.For(_t.Engine).LastDrawn);

        var a = RenderTexture.GetTemporary(33, 17);
        RenderTexture.ReleaseTemporary(a);
        // The released texture comes back because the size matches. This call also takes it out of
        // the pool again, so the next request of the same size has to return a different object.
        Assert.Same(a, RenderTexture.GetTemporary(33, 17));
        Assert.NotSame(a, RenderTexture.GetTemporary(33, 17));
    }

    [Fact]
    public void A_sorting_layer_index_outside_the_table_raises()
    {
        var r = SpriteAt("s", Vector3.Zero);
        // Valid indices run from 0 to Count - 1, so Count is the first one that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SortingLayerIndex = SortingLayers.Names.Count);
        // An unknown name does not throw, unlike a bad index; the renderer reads back as
        // "Default", where it also started.
        r.SortingLayerName = "no such layer";
        Assert.Equal("Default", r.SortingLayerName);
    }

    /// <summary>
    /// The view is 800 by 600 pixels. A half height of 3.75 gives a half width of 3.75 × 800 / 600
    /// = 5, or 80 pixels per unit, so x = 2.5 lands at 400 + 2.5 × 80 = 600 and y = -3.75 at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 400, 300)]
    [InlineData(-5, -3.75f, 0, 0)]
    [InlineData(5, 3.75f, 800, 600)]
    [InlineData(2.5f, 0, 600, 300)]
    public void World_and_screen_points_convert_both_ways_with_the_origin_at_the_bottom_left(float wx, float wy, float sx, float sy)
    {
        var camera = MainCamera();
        camera.OrthographicSize = 3.75f;
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Screen z carries the distance from the camera, 0 - (-10) = 10. The inverse call needs
        // the same value to return to the z = 0 plane.
        Assert.Equal(10, screen.Z, 3);
        var back = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0, back.Z, 3);
        var viewport = camera.WorldToViewportPoint(new Vector3(wx, wy, 0));
        // Viewport coordinates are fractions of the screen width: 600 / 800 = 0.75.
        Assert.Equal(sx / 800, viewport.X, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_copies_take_every_setting()
    {
        // This camera is created first, yet the one on the "Main Camera" node is expected until
        // the test tags this one explicitly.
        var other = new SceneNode("Other").AddComponent<Camera>();
        var main = MainCamera();
        Assert.Same(main, Camera.MainOf(_t.Engine));
        other.Node.Tag = "MainCamera";
        Assert.Same(other, Camera.MainOf(_t.Engine));

        main.OrthographicSize = 7;
        main.CullingMask = 1 << 3;
        main.Depth = 4;
        // A 64 by 32 target gives an aspect of 2, so the aspect checked on the copy shows that the
        // target texture was taken over too.
        main.TargetTexture = new RenderTexture(64, 32);
        other.CopyFrom(main);
        Assert.Equal((7f, 1 << 3, 4f, 2f), (other.OrthographicSize, other.CullingMask, other.Depth, other.Aspect));
        Assert.Equal(main.Transform.Position, other.Transform.Position);
    }

    [Fact]
    public void Reading_the_material_makes_an_instance_and_leaves_the_shared_one_alone()
    {
        var r = SpriteAt("s", Vector3.Zero);
        var shared = new Material(Shader.Find(BuiltInShaders.Default)) { Name = "shared" };
        r.SharedMaterial = shared;
        // The first read swaps a private instance into the renderer. Later reads return that same
        // instance, and SharedMaterial then returns it as well, while the material assigned before
        // keeps its white colour.
        var own = r.Material;
        own.Color = Color.Red;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(own, r.SharedMaterial);
    }

    [Fact]
    public void Property_ids_are_stable_and_materials_keep_values_keywords_and_texture_transforms()
    {
        // Shader and ShaderProperties must agree on one id per name, and names are case sensitive.
        // The value set below by id is later read by name, which works only if both lead to the
        // same id.
        int id = Shader.PropertyToID("_BlurFactor");
        Assert.Equal(id, ShaderProperties.ToId("_BlurFactor"));
        Assert.NotEqual(id, Shader.PropertyToID("_blurFactor"));
        Assert.Equal("_BlurFactor", ShaderProperties.NameOf(id));

        var m = new Material(Shader.Find(BuiltInShaders.Default));
        m.SetFloat(id, 2.5f);
        m.SetVector("_Params2", new Vector4(1, 2, 3, 4));
        m.SetTextureScale("_CausticsTex", new Vector2(3, 4));
        m.SetTextureOffset("_CausticsTex", new Vector2(0.5f, 0));
        m.EnableKeyword("USE_GRAY");
        // Enabled and then disabled, so the copy must list USE_GRAY alone.
        m.EnableKeyword("USE_ETC1");
        m.DisableKeyword("USE_ETC1");
        var copy = new Material(m);

        Assert.Equal(2.5f, copy.GetFloat("_BlurFactor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Params2"));
        Assert.Equal(new Vector2(3, 4), copy.GetTextureScale("_CausticsTex"));
        Assert.Equal(new Vector2(0.5f, 0), copy.GetTextureOffset("_CausticsTex"));
        Assert.Equal(["USE_GRAY"], copy.ShaderKeywords);
        Assert.True(copy.HasProperty("_Color"));
        Assert.False(copy.HasProperty("_Nothing"));
        Assert.Contains("#define USE_GRAY\n", copy.Shader.Variant(copy.ShaderKeywords).Fragment);
        // The define has to follow the #version line, because GLSL allows only comments and white
        // space before #version.
        Assert.StartsWith("#version 330\n#define USE_GRAY", copy.Shader.Variant(copy.ShaderKeywords).Fragment);
        Assert.Null(Shader.Find("Missing/Shader"));
    }

    /// <summary>
    /// The texture is 5 by 4. Repeat takes the remainder, so (10, 10) becomes (0, 2) and (-1, -1)
    /// wraps to the last pixel (4, 3); Clamp stops at the nearest edge instead.
    /// </summary>
    [Theory]
    [InlineData(10, 10, TextureWrapMode.Repeat, 0, 2)]
    [InlineData(-1, -1, TextureWrapMode.Repeat, 4, 3)]
    [InlineData(-1, -1, TextureWrapMode.Clamp, 0, 0)]
    [InlineData(10, 10, TextureWrapMode.Clamp, 4, 3)]
    public void GetPixel_wraps_or_clamps_outside_the_texture(int x, int y, TextureWrapMode wrap, int ex, int ey)
    {
        var t = Checker(5, 4);
        t.WrapMode = wrap;
        Assert.Equal(t.GetPixel32(ex, ey), t.GetPixel32(x, y));
    }

    [Fact]
    public void Textures_encode_to_png_and_decode_back_and_resize_to_nothing()
    {
        // Unequal sides make swapped width and height show up in the round trip.
        var t = Checker(7, 3);
        var back = Texture2D.FromPng("back", t.EncodeToPng());
        Assert.Equal((7, 3), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());

        var rgb = new Texture2D(2, 2, TextureFormat.RGB24);
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0));
        // RGB24 stores no alpha, so the 0 written above reads back as fully opaque.
        Assert.Equal(255, rgb.GetPixel32(0, 0).A);
        Assert.Equal(3, (int)TextureFormat.RGB24);
        Assert.Equal(4, (int)TextureFormat.RGBA32);

        // Resize accepts zero, whereas the constructor refuses it. The texture object survives,
        // but reading a pixel then throws because there is none.
        t.Resize(0, 0);
        Assert.Equal(0, t.Width);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(4, 4, (TextureFormat)2));
        // Undecodable bytes make LoadImage return false, whereas the bundle decoder throws.
        Assert.False(t.LoadImage([1, 2, 3]));
    }

    [Fact]
    public void Bundles_decode_textures_and_sprites_from_png_and_refuse_broken_bytes()
    {
        var png = Checker(6, 2).EncodeToPng();
        Assert.True(AssetTypes.TryGet(RenderingAssetTypes.Texture, out var texture));
        Assert.True(AssetTypes.TryGet(RenderingAssetTypes.Sprite, out var sprite));
        Assert.Equal(6, ((Texture2D)texture.Decode("tex", png)).Width);
        var s = (Sprite)sprite.Decode("icon", png);
        // A sprite decoded from a bare PNG covers the whole image and has its pivot in the centre.
        Assert.Equal(("icon", new Rect(0, 0, 6, 2), new Vector2(0.5f, 0.5f)), (s.Name, s.Rect, s.Pivot));
        Assert.Throws<InvalidDataException>(() => texture.Decode("bad", [0x89, 0x50, 0x4E, 0x47, 1, 2]));
    }

    [Fact]
    public void Meshes_hold_line_topology_and_reject_bad_indices()
    {
        var mesh = new Mesh { Name = "View Mesh" };
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        mesh.Uv = [new(1, 0), new(0, 0), new(0, 1), new(1, 1)];
        // Lines use indices in pairs, so six are accepted and three are refused below. Index 9
        // fails for another reason: the mesh has only four vertices.
        mesh.SetIndices([0, 1, 1, 2, 2, 3], MeshTopology.Lines);
        Assert.Equal(MeshTopology.Lines, mesh.GetTopology(0));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 2], MeshTopology.Lines));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 9], MeshTopology.Triangles));

        // Both triangles run counterclockwise in the XY plane. For the first, (1, 0, 0) × (1, 1,
        // 0) = (0, 0, 1), the normal expected at every vertex.
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void Sprites_must_lie_inside_their_texture()
    {
        var t = Checker(8, 8);
        // Four pixels at 4 pixels per unit make one unit. The UVs are the rectangle's edges over
        // the texture size: 2 / 8 = 0.25 and 6 / 8 = 0.75.
        var s = Sprite.Create(t, new Rect(2, 2, 4, 4), new Vector2(0, 0), 4);
        Assert.Equal(new Vector2(1, 1), s.Size);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), s.Uv);
        // Starting at 6 with a width of 4 ends at 10, past the 8 pixel edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(6, 0, 4, 4), Vector2.Zero));
    }

    [Fact]
    public void Command_buffers_record_and_validate_their_commands()
    {
        var camera = MainCamera();
        var buffer = new CommandBuffer { Name = "shadows" };
        var mesh = new Mesh();
        buffer.SetRenderTarget(new RenderTexture(16, 16));
        buffer.ClearRenderTarget(true, true, Color.White);
        buffer.DrawMesh(mesh, Matrix4x4.Identity, new Material((Shader?)null));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.DrawMesh(mesh, Matrix4x4.Identity, new Material((Shader?)null), 1));
        camera.AddCommandBuffer(CameraEvent.BeforeOpaque, buffer);
        int recorded = 0;
        camera.PreRender += _ => recorded++;
        _t.Step();
        Assert.Equal(1, recorded);
        // Target, clear and one draw make three: the refused DrawMesh recorded nothing, and
        // running the frame did not empty the buffer.
        Assert.Equal(3, camera.GetCommandBuffers(CameraEvent.BeforeOpaque).Single().Count);
    }
}
