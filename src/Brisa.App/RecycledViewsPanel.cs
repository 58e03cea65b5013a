/*
 * Builds a demonstration panel of three scrolling views under a given canvas node and returns its
 * root, hidden. Build lays out a backdrop and heading, then makes one prototype per item kind
 * under an inactive node, and View wraps a scroll area around each view component and hands it its
 * template. The views call back with an index; each callback asks for an item by template name,
 * and Fill writes that index's colour and label into it. A hook on the engine's input phase
 * switches the whole panel on and off.
 */
using Brisa.Engine.Input;
using Brisa.Engine.Loop;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Engine.UI.Recycled;

namespace Brisa.App;

/// <summary>
/// The showcase's panel of recycled views, over the whole screen and hidden until L is pressed (L again hides it):
/// a list of 10,000 rows of four heights, a grid of four columns and a carousel of five cards that snaps a card to
/// its centre. Positions are reference units from the canvas's bottom-left corner, like the rest of the showcase.
/// </summary>
public static class RecycledViewsPanel
{
    /// <summary>
    /// CardCount may not exceed the number of entries in CardColors, which the carousel callback
    /// indexes directly.
    /// </summary>
    public const int RowCount = 10_000, CellCount = 400, CardCount = 5, GridColumns = 4;
    public const string PanelName = "Recycled Views";
    public const Key ToggleKey = Key.L;
    public static readonly Rect ListRect = new(100, 100, 900, 1500);
    /// <summary>
    /// The width fits the columns exactly: 4 cells of 140, 3 gaps of 10 and 15 of padding on both
    /// sides make 620. Change these together.
    /// </summary>
    public static readonly Rect GridRect = new(1150, 560, 620, 1040);
    public static readonly Rect CarouselRect = new(1150, 100, 1400, 360);
    public static readonly Rect HeadingRect = new(100, 1680, 2400, 120);
    public const string Heading = "回收列表 · Recycled views (L)";
    public const float RowSpacing = 6, CellSize = 140, CellSpacing = 10, CardWidth = 420, CardSpacing = 30;
    public static readonly Color PanelBackground = new Color32(30, 36, 56, 255);
    public static readonly Color CellA = new Color32(64, 160, 150, 255), CellB = new Color32(44, 120, 112, 255);
    public static readonly IReadOnlyList<Color> CardColors =
        [new Color32(255, 99, 71, 255), new Color32(65, 105, 225, 255), new Color32(186, 85, 211, 255), new Color32(255, 165, 0, 255), new Color32(46, 139, 87, 255)];

    /// <summary>Row heights cycle through four values.</summary>
    public static float RowHeight(int index) => 70 + index % 4 * 25;
    public static Color RowColor(int index) => index % 2 == 0 ? EngineShowcase.RowA : EngineShowcase.RowB;
    /// <summary>
    /// Adding row and column gives a checkerboard; with four columns, the parity of the index alone
    /// would give vertical stripes.
    /// </summary>
    public static Color CellColor(int row, int column) => (row + column) % 2 == 0 ? CellA : CellB;

    /// <summary>Builds the hidden panel under <paramref name="root"/> (the canvas) and the key that shows it.</summary>
    public static SceneNode Build(SceneNode root)
    {
        var backdrop = EngineShowcase.Place<Image>(PanelName, new Rect(0, 0, 0, 0), root);
        backdrop.Color = EngineShowcase.Background;
        var frame = backdrop.RectFrame;
        // Anchors at opposite corners with a zero size delta stretch the backdrop over its parent,
        // so the empty rectangle passed above does not matter.
        frame.AnchorMin = Vector2.Zero;
        frame.AnchorMax = Vector2.One;
        frame.SizeDelta = Vector2.Zero;
        var canvas = backdrop.Node;
        var heading = EngineShowcase.Place<Text>("Heading", HeadingRect, canvas);
        heading.Content = Heading;
        heading.FontSize = 90;
        heading.Color = EngineShowcase.TextColor;
        heading.HorizontalOverflow = HorizontalWrapMode.Overflow;
        heading.RaycastTarget = false;

        var templates = new SceneNode("Recycled Templates", canvas, rectFrame: true);
        // Keeps the prototypes themselves from showing; they serve only as sources for items.
        templates.SetActive(false);
        var row = Prototype("Row", new Vector2(ListRect.Width - 20, 80), templates, labelSize: 40);
        var cell = Prototype("Cell", new Vector2(CellSize, CellSize), templates, labelSize: 36);
        var card = Prototype("Card", new Vector2(CardWidth, CarouselRect.Height - 40), templates, labelSize: 64);

        var list = View<RecycledListView>("Long List", ListRect, canvas, new RecycledItemTemplate("Row", row));
        list.Padding = new RectOffset(10, 10, 10, 10);
        list.ItemSpacing = RowSpacing;
        list.InitListView(RowCount, (kit, i) =>
        {
            var item = kit.NewItem("Row")!;
            // Sets the height per index, replacing the prototype's 80: index 5 gives 70 + 1 * 25 =
            // 95. An item reused from another row would otherwise keep that row's height.
            item.RectFrame.SizeDelta = new Vector2(ListRect.Width - 20, RowHeight(i));
            Fill(item, RowColor(i), $"第 {i + 1} 行 · Row {i + 1}");
            return item;
        });

        var grid = View<RecycledGridView>("Grid", GridRect, canvas, new RecycledItemTemplate("Cell", cell));
        grid.SetGridFixedGroupCount(GridFixedType.ColumnCountFixed, GridColumns);
        grid.Padding = new RectOffset(15, 15, 15, 15);
        grid.ItemPadding = new Vector2(CellSpacing, CellSpacing);
        grid.InitGridView(CellCount, (kit, i, r, c) =>
        {
            var item = kit.NewItem("Cell")!;
            Fill(item, CellColor(r, c), $"{i + 1}");
            return item;
        });

        var carousel = View<RecycledListView>("Carousel", CarouselRect, canvas, new RecycledItemTemplate("Card", card));
        carousel.Arrangement = ListArrangement.LeftToRight;
        // Padding of (1400 - 420) / 2 = 490 at both ends lets the first and last cards reach the
        // centre too.
        float side = (CarouselRect.Width - CardWidth) / 2;
        carousel.Padding = new RectOffset((int)side, (int)side, 20, 20);
        carousel.ItemSpacing = CardSpacing;
        carousel.ItemSnapEnable = true;
        carousel.SmoothDumpRate = 0.12f;
        carousel.ImmediateSnapSpeed = 400;
        carousel.SnapVelocityThreshold = 700;
        carousel.InitListView(CardCount, (kit, i) =>
        {
            var item = kit.NewItem("Card")!;
            Fill(item, CardColors[i], $"卡片 {i + 1}");
            return item;
        });
        canvas.SetActive(false);
        // The hook belongs to the engine, not to the panel's node, so the key still works while
        // the panel is inactive. Each call of Build registers another one.
        root.Engine.Hooks.Register(FrameHook.Input, e => { if (e.Input.GetKeyDown(ToggleKey)) canvas.SetActive(!canvas.ActiveSelf); });
        return canvas;
    }

    private static T View<T>(string name, Rect rect, SceneNode canvas, RecycledItemTemplate template) where T : RecycledView, new()
    {
        var view = EngineShowcase.Place<Image>(name, rect, canvas);
        view.Color = PanelBackground;
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollArea>();
        // The content node is a child of the masked node, so items that scroll past the view's
        // edges are clipped.
        scroll.Content = new SceneNode("Content", view.Node, rectFrame: true).RectFrame!;
        var kit = view.Node.AddComponent<T>();
        kit.Templates.Add(template);
        return kit;
    }

    private static SceneNode Prototype(string name, Vector2 size, SceneNode parent, int labelSize)
    {
        var image = EngineShowcase.Place<Image>(name, new Rect(0, 0, size.X, size.Y), parent);
        var label = EngineShowcase.Place<Text>("Label", new Rect(0, 0, 0, 0), image.Node);
        var r = label.RectFrame;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // The label stretches with its item but stays 40 units narrower, leaving 100 of a 140-unit
        // cell for text.
        r.SizeDelta = new Vector2(-40, 0);
        r.AnchoredPosition = new Vector2(20, 0);
        label.FontSize = labelSize;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = EngineShowcase.TextColor;
        label.RaycastTarget = false;
        return image.Node;
    }

    private static void Fill(RecycledItem item, Color color, string label)
    {
        // Relies on the structure Prototype builds: an Image on the item's node and a child named
        // "Label" with a Text. Both values are written on every call, because a recycled item
        // still shows its previous index.
        item.Node.GetComponent<Image>()!.Color = color;
        item.Node.FindChild("Label")!.GetComponent<Text>()!.Content = label;
        item.IsInitialised = true;
    }
}
