/*
 * Builds the quads for a sprite or flat colour over the node's rectangle. Property setters store a
 * value and mark the graphic dirty; OnPopulateMesh then reads the stored state and picks one of
 * three paths. The plain path emits one quad, AddFilled trims rectangle and texture window
 * together, and AddSliced cuts both into a three by three grid.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.UI;

/// <summary>Shows a sprite (or plain colour without one) over its rectangle: simple, nine-sliced, or filled.</summary>
[Authorable]
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>
    /// A new sprite can change both the texture and the texture window, so everything is marked
    /// dirty, while the shape settings below only touch vertices.
    /// </summary>
    [Serialized] public Sprite? Sprite { get => _sprite; set { _sprite = value; SetAllDirty(); } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    /// <summary>0 = fill from the left (or bottom), 1 = from the right (or top).</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>Share of a filled image shown, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set { float v = Mathf.Clamp01(value); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    /// <summary>Draw the middle part of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    public override Texture MainTexture => _sprite?.Texture ?? Texture2D.WhiteTexture;

    protected override void OnPopulateMesh(UIMeshBuilder mesh)
    {
        var r = RectFrame.Rect;
        var uv = _sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            // Slicing needs the sprite's borders, so a sliced image without a sprite falls through
            // to the plain quad.
            case ImageType.Sliced when _sprite is not null:
                AddSliced(mesh, r, _sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, r, uv);
                break;
            default:
                AddQuad(mesh, r, uv, Color);
                break;
        }
    }

    private void AddFilled(UIMeshBuilder mesh, Rect r, Vector4 uv)
    {
        // A zero amount adds no quad at all.
        if (_fillAmount <= 0) return;
        bool horizontal = _fillMethod == FillMethod.Horizontal;
        bool fromFar = _fillOrigin == 1;
        float a = _fillAmount;
        if (horizontal)
        {
            float w = r.Width * a, du = (uv.Z - uv.X) * a;
            // The rectangle and its texture window shrink by the same share from the same side, so
            // the picture is cropped, not squeezed. At 0.25 from the far side, a 200 wide
            // rectangle keeps its last 50 units and a 0..1 window becomes 0.75..1.
            r = fromFar ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            uv = fromFar ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W);
        }
        else
        {
            float h = r.Height * a, dv = (uv.W - uv.Y) * a;
            r = fromFar ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            uv = fromFar ? new Vector4(uv.X, uv.W - dv, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv);
        }
        AddQuad(mesh, r, uv, Color);
    }

    /// <summary>Nine quads: corners keep their texel size, edges stretch along one axis, the middle along both.</summary>
    private void AddSliced(UIMeshBuilder mesh, Rect r, Sprite sprite)
    {
        var b = sprite.Border;
        var t = sprite.Texture;
        // Four cut positions per axis bound three cells; borders are taken at full size from each
        // side, so only the middle span grows with the rectangle.
        float[] xs = [r.XMin, r.XMin + b.Left, r.XMax - b.Right, r.XMax];
        float[] ys = [r.YMin, r.YMin + b.Bottom, r.YMax - b.Top, r.YMax];
        var sr = sprite.Rect;
        // The same cuts in texture coordinates: a sprite spanning 0..64 with borders of 16 in a
        // texture 128 wide gives 0, 0.125, 0.375 and 0.5.
        float[] us = [sr.XMin / t.Width, (sr.XMin + b.Left) / t.Width, (sr.XMax - b.Right) / t.Width, sr.XMax / t.Width];
        float[] vs = [sr.YMin / t.Height, (sr.YMin + b.Bottom) / t.Height, (sr.YMax - b.Top) / t.Height, sr.YMax / t.Height];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                var cell = Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                // A zero border leaves a cell without area, which is skipped.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                AddQuad(mesh, cell, new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
            }
    }
}
