using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;

namespace Brisa.App;

/// <summary>
/// The engine's showcase, drawn from C# when the App runs with --showcase instead of a game: a world of a tile map, a star mesh and a second camera drawing
/// into a render texture, under a UI screen laid out at a 1080x1920 reference (a bilingual title, buttons, a
/// scrolling list of 50 rows, a slider, a masked panel, the render texture on raw images, and the panel of recycled
/// views that L shows, <see cref="RecycledViewsPanel"/>). UI positions are
/// in reference units from the bottom-left corner of the canvas; the screen is that times <see cref="Scale"/>.
/// The Quit button and Escape quit.
/// </summary>
public sealed class EngineShowcase
{
    public const string Title = "Brisa 你好，世界 — 欢迎";
    public const int RowCount = 50;
    public const float OrthographicSize = 5f;
    public static readonly Vector2 Reference = new(1080, 1920);

    public static readonly Color Background = Rgb(24, 32, 48);
    public static readonly Color TileA = Rgb(46, 139, 87), TileB = Rgb(60, 170, 110);
    public static readonly Color StarColor = Rgb(255, 196, 0);
    public static readonly Color HorizonColor = Rgb(120, 200, 140);
    /// <summary>A square drawn by a command buffer before the main camera's geometry, under the star.</summary>
    public static readonly Color ShadowColor = Rgb(12, 12, 24);
    public const float ShadowSize = 2.6f;
    /// <summary>Two one-unit swatches: one coloured by a per-renderer property block, one by a global shader property.</summary>
    public static readonly Vector2 BlockSwatch = new(-2.5f, 1f), GlobalSwatch = new(-1f, 1f);
    public static readonly Color BlockColor = Rgb(250, 128, 114), GlobalColor = Rgb(154, 205, 50);

    /// <summary>A shader of our own that paints the global "_DemoTint" colour.</summary>
    public const string GlobalTintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _DemoTint;
        out vec4 finalColor;
        void main() { finalColor = vec4(_DemoTint.rgb, 1.0); }
        """;
    /// <summary>The horizon line along the top of the tile map, and its width in world units.</summary>
    public static readonly Vector2 HorizonFrom = new(0, -3), HorizonTo = new(TileColumns, -3);
    public const float HorizonWidth = 0.2f;
    public static readonly Color MinimapBackground = Rgb(200, 60, 40);
    public static readonly Color ListBackground = Rgb(40, 48, 70);
    public static readonly Color RowA = Rgb(70, 90, 140), RowB = Rgb(90, 110, 170);
    public static readonly Color SliderBack = Rgb(60, 60, 60), SliderFill = Rgb(90, 200, 250);
    public static readonly Color MaskedColor = Rgb(230, 90, 160);
    public static readonly Color TextColor = Rgb(250, 250, 240);
    public static readonly IReadOnlyList<Color> ButtonColors = [Rgb(255, 99, 71), Rgb(65, 105, 225), Rgb(186, 85, 211)];
    public static readonly Color ButtonPressedColor = Rgb(255, 215, 0);

    public static readonly Rect TitleRect = new(60, 1700, 2400, 160);
    /// <summary>The button that quits.</summary>
    public const int QuitButton = 2;
    public static Rect ButtonRect(int i) => new(60 + i * 560, 1420, 500, 160);
    public static readonly Rect ListRect = new(60, 260, 800, 1060);
    public const float RowHeight = 100, RowSpacing = 10;
    public static readonly Rect SliderRect = new(1000, 260, 900, 60);
    public const float SliderValue = 0.6f;
    public static readonly Rect MaskRect = new(1000, 450, 500, 300);
    /// <summary>The image inside the masked panel: larger than the panel on every side.</summary>
    public static readonly Rect MaskedChildRect = new(900, 350, 1000, 500);
    public static readonly Rect MinimapRect = new(2000, 1100, 500, 500);
    public static readonly Rect GreyRect = new(2600, 1100, 500, 500);

    /// <summary>Where the star mesh sits in the world, and its outer radius.</summary>
    public static readonly Vector2 StarCenter = new(4.5f, -1.2f);
    public const float StarRadius = 1.1f;
    /// <summary>Tiles of one world unit from x 0 to 9 and y -5 to -3.</summary>
    public const int TileColumns = 9, TileRows = 2;
    public static Vector2 TileCenter(int column, int row) => new(column + 0.5f, -5 + row + 0.5f);
    public static Color TileColor(int column, int row) => (column + row) % 2 == 0 ? TileA : TileB;

    /// <summary>Screen pixels per UI unit: the canvas follows the height of the reference.</summary>
    public static float Scale(int screenHeight) => screenHeight / Reference.Y;

    /// <summary>A UI point (reference units) on the screen, in pixels from the bottom left.</summary>
    public static Vector2 UiToScreen(Vector2 ui, int screenHeight) => ui * Scale(screenHeight);

    /// <summary>A world point on the screen through the main camera.</summary>
    public static Vector2 WorldToScreen(Vector2 world, int width, int height) =>
        new(width / 2f + world.X * height / (2 * OrthographicSize), height / 2f + world.Y * height / (2 * OrthographicSize));

    /// <summary>The grey the blit material turns a colour into.</summary>
    public static Color Grey(Color c)
    {
        float g = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(g, g, g, c.A);
    }

    private readonly Brisa.Engine.GameEngine _engine;
    private readonly RenderTexture _minimap = new(256, 256) { Name = "Minimap" };
    private readonly RenderTexture _grey = new(256, 256) { Name = "Minimap grey" };
    private readonly Material _greyMaterial = new(Shader.Find(BuiltInShaders.Blit)) { Name = "Grey blit" };
    private readonly int[] _clicks = new int[3];
    private Text _info = null!;

    private EngineShowcase(Brisa.Engine.GameEngine engine)
    {
        _engine = engine;
        _greyMaterial.EnableKeyword("USE_GRAY");
    }

    /// <summary>Builds the scene in the engine's active scene.</summary>
    public static EngineShowcase Build(Brisa.Engine.GameEngine engine)
    {
        var scene = new EngineShowcase(engine);
        scene.BuildWorld();
        scene.BuildUi();
        engine.Hooks.Register(FrameHook.LayoutRebuild, _ => scene.UpdateInfo(), order: -100);
        engine.Hooks.Register(FrameHook.Input, e => { if (e.Input.GetKeyDown(Key.Escape)) e.Quit(); });
        return scene;
    }

    private static Color Rgb(byte r, byte g, byte b) => new Color32(r, g, b, 255);

    private void BuildWorld()
    {
        // The host's first scene already holds the node the scripts know as the main camera.
        var main = _engine.FindNode(DebugAPI.MainCameraNode) ?? new SceneNode(DebugAPI.MainCameraNode);
        main.Tag = "MainCamera";
        main.Transform.Position = new Vector3(0, 0, -10);
        var camera = main.GetComponent<Camera>() ?? main.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Background;
        var shadow = new Material(Shader.Find(BuiltInShaders.Default)) { Name = "Shadow", Color = ShadowColor };
        var commands = new CommandBuffer { Name = "Star shadow" };
        var square = SquareMesh();
        camera.AddCommandBuffer(CameraEvent.BeforeOpaque, commands);
        // Recorded again just before the camera draws, as a buffer that follows moving things would be.
        camera.PreRender += _ =>
        {
            commands.Clear();
            commands.DrawMesh(square, Matrix4x4.TRS(StarCenter, Quaternion.Identity, new Vector3(ShadowSize, ShadowSize, 1)), shadow);
        };

        var tiles = new Texture2D(2, 1) { Name = "tiles", FilterMode = FilterMode.Point };
        tiles.SetPixel(0, 0, TileA);
        tiles.SetPixel(1, 0, TileB);
        tiles.Apply();
        var map = new SceneNode("Tile Map");
        for (int row = 0; row < TileRows; row++)
            for (int column = 0; column < TileColumns; column++)
            {
                var tile = new SceneNode($"Tile {column},{row}", map);
                tile.Transform.Position = TileCenter(column, row);
                var sprite = tile.AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Create(tiles, new Rect((column + row) % 2, 0, 1, 1), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
                sprite.SortingLayerName = "Background";
            }

        var white = Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        var blockSwatch = new SceneNode("Block Swatch");
        blockSwatch.Transform.Position = BlockSwatch;
        var blockRenderer = blockSwatch.AddComponent<SpriteRenderer>();
        blockRenderer.Sprite = white;
        blockRenderer.PropertyBlock = new MaterialPropertyBlock();
        blockRenderer.PropertyBlock.SetColor("_Color", BlockColor);

        var tint = new Shader("Demo/GlobalTint", BuiltInShaders.PassThroughVertex, GlobalTintFragment);
        GlobalShaderProperties.SetColor("_DemoTint", GlobalColor);
        var globalSwatch = new SceneNode("Global Swatch");
        globalSwatch.Transform.Position = GlobalSwatch;
        var globalRenderer = globalSwatch.AddComponent<SpriteRenderer>();
        globalRenderer.Sprite = white;
        globalRenderer.SharedMaterial = new Material(tint);

        var horizon = new SceneNode("Horizon").AddComponent<LineRenderer>();
        horizon.PositionCount = 2;
        horizon.SetPosition(0, HorizonFrom);
        horizon.SetPosition(1, HorizonTo);
        horizon.WidthMultiplier = HorizonWidth;
        horizon.StartColor = horizon.EndColor = HorizonColor;
        horizon.SortingLayerName = "Objects";

        var ring = new SceneNode("Star Ring");
        ring.Transform.Position = StarCenter;
        ring.AddComponent<MeshFilter>().SharedMesh = RingMesh();
        ring.AddComponent<MeshRenderer>().SortingLayerName = "Objects";

        var star = new SceneNode("Star");
        star.Transform.Position = StarCenter;
        star.AddComponent<MeshFilter>().SharedMesh = StarMesh();
        var renderer = star.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = "Objects";
        renderer.Material.SetColor("_Color", StarColor);
        star.AddComponent<Spin>();

        MinimapCamera("Minimap Camera", _minimap);
        // The same view again, turned grey by an image effect.
        MinimapCamera("Grey Camera", _grey).Node.AddComponent<GreyEffect>().Material = _greyMaterial;
    }

    private static Camera MinimapCamera(string name, RenderTexture target)
    {
        var node = new SceneNode(name);
        node.Transform.Position = new Vector3(StarCenter.X, StarCenter.Y, -10);
        var camera = node.AddComponent<Camera>();
        camera.OrthographicSize = 2f;
        camera.TargetTexture = target;
        camera.BackgroundColor = MinimapBackground;
        camera.Depth = -1;
        return camera;
    }

    /// <summary>Copies the camera's finished image through a material.</summary>
    private sealed class GreyEffect : Behaviour, IImageEffect
    {
        public Material? Material { get; set; }
        public void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, Material);
    }

    private static Mesh SquareMesh()
    {
        var mesh = new Mesh { Name = "Square" };
        mesh.Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        return mesh;
    }

    /// <summary>A five-pointed star of white vertices: its colour comes from the material.</summary>
    private static Mesh StarMesh()
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? StarRadius : StarRadius * 0.5f;
            vertices.Add(new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0));
        }
        var triangles = new List<int>();
        for (int i = 0; i < 10; i++) triangles.AddRange([0, 1 + i, 1 + (i + 1) % 10]);
        var mesh = new Mesh { Name = "Star" };
        mesh.Vertices = [.. vertices];
        mesh.Uv = [.. vertices.Select(_ => new Vector2(0.5f, 0.5f))];
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>A circle of line segments around the star.</summary>
    private static Mesh RingMesh()
    {
        const int segments = 48;
        var vertices = new Vector3[segments];
        var lines = new int[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float angle = i * 2 * MathF.PI / segments;
            vertices[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (StarRadius * 1.25f);
            lines[2 * i] = i;
            lines[2 * i + 1] = (i + 1) % segments;
        }
        var mesh = new Mesh { Name = "Star Ring" };
        mesh.Vertices = vertices;
        mesh.SetIndices(lines, MeshTopology.Lines);
        return mesh;
    }

    /// <summary>Turns the star slowly.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 0, 1), 20f * Engine.Time.DeltaTime);
    }

    private void BuildUi()
    {
        // The host's first scene normally brings the event system.
        if (EventSystem.CurrentOf(_engine) is null) new SceneNode("EventSystem").AddComponent<EventSystem>();
        var canvasNode = new SceneNode("Canvas", rectFrame: true);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<GraphicRaycaster>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 1f;

        var title = Place<Text>("Title", TitleRect, canvasNode);
        title.Content = Title;
        title.FontSize = 110;
        title.Color = TextColor;
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RaycastTarget = false;
        var outline = title.Node.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(4, -4);

        string[] labels = ["开始 Start", "设置 Settings", "退出 Quit"];
        for (int i = 0; i < 3; i++)
        {
            var image = Place<Image>($"Button {i}", ButtonRect(i), canvasNode);
            image.Color = ButtonColors[i];
            var button = image.Node.AddComponent<Button>();
            var label = Place<Text>("Label", new Rect(0, 0, ButtonRect(i).Width, ButtonRect(i).Height), image.Node);
            label.Content = labels[i];
            label.FontSize = 60;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = TextColor;
            label.RaycastTarget = false;
            int index = i;
            if (index == QuitButton)
            {
                button.OnClick.AddListener(_engine.Quit);
                continue;
            }
            button.OnClick.AddListener(() =>
            {
                _clicks[index]++;
                label.Content = $"{labels[index]} ×{_clicks[index]}";
                image.Color = image.Color == ButtonPressedColor ? ButtonColors[index] : ButtonPressedColor;
            });
        }

        BuildList(canvasNode);

        var sliderBack = Place<Image>("Slider", SliderRect, canvasNode);
        sliderBack.Color = SliderBack;
        var slider = sliderBack.Node.AddComponent<Slider>();
        var fill = Place<Image>("Fill", new Rect(0, 0, 0, 0), sliderBack.Node);
        fill.Color = SliderFill;
        fill.RaycastTarget = false;
        fill.RectFrame.SizeDelta = Vector2.Zero;
        slider.FillRect = fill.RectFrame;
        slider.Value = SliderValue;

        var panel = Place<Image>("Masked Panel", MaskRect, canvasNode);
        panel.Color = Background;
        panel.Node.AddComponent<RectMask>();
        var inner = Place<Image>("Masked Image", Offset(MaskedChildRect, MaskRect), panel.Node);
        inner.Color = MaskedColor;

        var minimap = Place<RawImage>("Minimap", MinimapRect, canvasNode);
        minimap.Texture = _minimap;
        var grey = Place<RawImage>("Minimap Grey", GreyRect, canvasNode);
        grey.Texture = _grey;

        RecycledViewsPanel.Build(canvasNode);

        _info = Place<Text>("Info", new Rect(2000, 40, 1300, 80), canvasNode);
        _info.FontSize = 48;
        _info.Color = TextColor;
        _info.Alignment = TextAnchor.LowerRight;
        _info.RaycastTarget = false;
    }

    private void BuildList(SceneNode canvasNode)
    {
        var view = Place<Image>("List", ListRect, canvasNode);
        view.Color = ListBackground;
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollArea>();
        scroll.Horizontal = false;

        var content = new SceneNode("Content", view.Node, rectFrame: true).RectFrame!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, RowCount * (RowHeight + RowSpacing));
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.CellSize = new Vector2(ListRect.Width, RowHeight);
        grid.Spacing = new Vector2(0, RowSpacing);
        scroll.Content = content;

        for (int i = 0; i < RowCount; i++)
        {
            var row = new SceneNode($"Row {i + 1}", content.Node, rectFrame: true).AddComponent<Image>();
            row.Color = i % 2 == 0 ? RowA : RowB;
            var text = Place<Text>("Text", new Rect(30, 0, 600, RowHeight), row.Node);
            text.Content = $"第 {i + 1} 行 · Row {i + 1}";
            text.FontSize = 48;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = TextColor;
            text.RaycastTarget = false;
        }
    }

    private static Rect Offset(Rect r, Rect parent) => new(r.X - parent.X, r.Y - parent.Y, r.Width, r.Height);

    /// <summary>A graphic whose rectangle is <paramref name="rect"/> from the bottom-left corner of its parent.</summary>
    internal static T Place<T>(string name, Rect rect, SceneNode parent) where T : Graphic, new()
    {
        var node = new SceneNode(name, parent, rectFrame: true);
        var r = node.RectFrame!;
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = rect.Size;
        r.AnchoredPosition = rect.Position;
        return node.AddComponent<T>();
    }

    private double _windowStart;
    private int _windowFrames, _fps;

    /// <summary>Frame rate over the last half second, the frame number and the screen size.</summary>
    private void UpdateInfo()
    {
        var time = _engine.Time;
        _windowFrames++;
        if (time.UnscaledTime - _windowStart >= 0.5)
        {
            _fps = (int)MathF.Round(_windowFrames / (float)(time.UnscaledTime - _windowStart));
            _windowStart = time.UnscaledTime;
            _windowFrames = 0;
        }
        _info.Content = $"{_fps} FPS · 帧 {time.FrameCount} · {_engine.Screen.Width}x{_engine.Screen.Height}";
    }
}
