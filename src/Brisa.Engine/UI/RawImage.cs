using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.UI;

/// <summary>Shows any texture (a render texture included) over its rectangle, through a texture-coordinate window.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { _texture = value; SetMaterialDirty(); } }
    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture MainTexture => _texture ?? Texture2D.WhiteTexture;

    protected override void OnPopulateMesh(UIMeshBuilder mesh) =>
        AddQuad(mesh, RectFrame.Rect, new Vector4(_uvRect.XMin, _uvRect.YMin, _uvRect.XMax, _uvRect.YMax), Color);
}
