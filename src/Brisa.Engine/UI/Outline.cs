/*
 * Adds an outline by rewriting the triangle stream of the graphic on the same node. Changing a
 * setting, enabling or disabling marks that graphic's vertices dirty, so its mesh is built again.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>A UI effect that draws four copies of the graphic's mesh in <see cref="EffectColor"/>, shifted by <see cref="EffectDistance"/>, under the original.</summary>
public sealed class Outline : Behaviour, IMeshModifier
{
    private Color _color = new(0, 0, 0, 0.5f);
    private Vector2 _distance = new(1, -1);

    public Color EffectColor { get => _color; set { _color = value; Dirty(); } }
    public Vector2 EffectDistance { get => _distance; set { _distance = value; Dirty(); } }

    private void Dirty() => Node.GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(UIMeshBuilder mesh)
    {
        var original = mesh.GetTriangleStream();
        // Room for four shifted copies plus the original.
        var result = new List<UIVertex>(original.Count * 5);
        foreach (var (dx, dy) in new[] { (_distance.X, _distance.Y), (-_distance.X, _distance.Y), (_distance.X, -_distance.Y), (-_distance.X, -_distance.Y) })
        {
            foreach (var v in original)
            {
                var copy = v;
                copy.Position = new Vector3(v.Position.X + dx, v.Position.Y + dy, v.Position.Z);
                Color32 c = _color;
                // Scales the effect's alpha by the vertex's, so a faded graphic has an equally
                // faded outline: 200 with a vertex alpha of 128 gives 100.
                copy.Color = c with { A = (byte)(c.A * v.Color.A / 255) };
                result.Add(copy);
            }
        }
        // The original goes last so that it draws over the copies.
        result.AddRange(original);
        mesh.SetTriangleStream(result);
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
