using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Local_and_world_position_and_rotation_through_a_rotated_parent()
    {
        var parent = new SceneNode("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.Euler(0, 0, 90);
        var child = new SceneNode("C", parent.Node).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalRotation = Quaternion.Euler(0, 0, 30);

        Approx.Equal(new Vector3(10, 1, 0), child.Position);
        Approx.Equal(new Vector3(0, 0, 120), child.EulerAngles, 1e-3f);
        child.Position = new Vector3(10, 2, 0);
        Approx.Equal(new Vector3(2, 0, 0), child.LocalPosition);
        child.Rotation = Quaternion.Euler(0, 0, 90);
        Approx.Equal(Vector3.Zero, child.LocalEulerAngles, 1e-3f);
        Approx.Equal(new Vector3(10, 2, 0), child.LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Zero));
        Approx.Equal(new Vector3(2, 0, 0), child.Node.Parent!.Transform.WorldToLocalMatrix.MultiplyPoint3x4(child.Position));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 90)]
    [InlineData(10, 200, 0)]
    [InlineData(300, 0, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var back = Quaternion.Euler(q.EulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.EulerAngles} does not give back ({x}, {y}, {z})");
        Approx.Equal(new Vector3(x, y, z), q.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Rotating (0,1,0) by z 90 gives (−1,0,0); then y 90 turns it to (0,0,1).
        var v = Quaternion.Euler(0, 90, 90) * Vector3.Up;
        Approx.Equal(new Vector3(0, 0, 1), v);
    }

    [Fact]
    public void Translate_and_rotate_in_own_space_or_world_space()
    {
        var t = new SceneNode("N").Transform;
        t.LocalRotation = Quaternion.Euler(0, 0, 90);
        t.Translate(new Vector3(1, 0, 0));
        Approx.Equal(new Vector3(0, 1, 0), t.Position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Approx.Equal(new Vector3(1, 1, 0), t.Position);

        var parent = new SceneNode("P").Transform;
        parent.LocalRotation = Quaternion.Euler(90, 0, 0);
        var child = new SceneNode("C", parent.Node).Transform;
        child.Rotate(new Vector3(0, 0, 90));
        Approx.Equal(new Vector3(0, 0, 90), child.LocalEulerAngles, 1e-3f);
        child.LocalRotation = Quaternion.Identity;
        child.Rotate(new Vector3(0, 0, 90), Space.World);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 90) * parent.Rotation, child.Rotation) < 0.01f);
        Approx.Equal(Quaternion.Euler(0, 0, 90) * Vector3.Right, child.Right);
    }

    [Fact]
    public void A_zero_scale_axis_never_throws_and_maps_that_axis_to_zero()
    {
        var parent = new SceneNode("P").Transform;
        parent.LocalScale = new Vector3(2, 3, 0);
        var child = new SceneNode("C", parent.Node).Transform;
        child.LocalPosition = new Vector3(1, 1, 7);

        Approx.Equal(new Vector3(2, 3, 0), child.Position);
        Approx.Equal(new Vector3(1, 1, 0), child.Node.Parent!.Transform.InverseTransformPoint(child.Position));
        var inverse = parent.WorldToLocalMatrix;
        Assert.True(float.IsFinite(inverse.M00) && float.IsFinite(inverse.M22));
        Assert.False(parent.LocalToWorldMatrix.TryInvert(out _));
        child.Position = new Vector3(4, 6, 5);
        Approx.Equal(new Vector3(2, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_placement()
    {
        var a = new SceneNode("A").Transform;
        a.LocalPosition = new Vector3(5, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var n = new SceneNode("N").Transform;
        n.LocalPosition = new Vector3(7, 0, 0);

        n.SetParent(a);
        Approx.Equal(new Vector3(7, 0, 0), n.Position);
        Approx.Equal(new Vector3(1, 0, 0), n.LocalPosition);
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), n.LocalScale);

        n.SetParent(null, keepWorld: false);
        Approx.Equal(new Vector3(1, 0, 0), n.Position);
        Assert.Contains(n.Node, _t.Engine.ActiveScene.RootNodes);
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(new SceneNode("D", a.Node)));
    }

    [Fact]
    public void Matrix_inverse_undoes_a_trs()
    {
        var m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 20, 30), new Vector3(2, 0.5f, 4));
        Assert.True(m.TryInvert(out var inverse));
        var product = m * inverse;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(r == c ? 1f : 0f, product[r, c], 4);
        Approx.Equal(new Vector3(4, 5, 6), inverse.MultiplyPoint(m.MultiplyPoint(new Vector3(4, 5, 6))));
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).Inverse);
    }

    [Fact]
    public void Sibling_index_and_children_order()
    {
        var p = new SceneNode("P");
        var a = new SceneNode("A", p);
        var b = new SceneNode("B", p);
        var c = new SceneNode("C", p);
        c.SetAsFirstSibling();
        Assert.Equal([c, a, b], p.Children);
        a.SetAsLastSibling();
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(a, p.GetChild(p.ChildCount - 1));
        Assert.Equal("/P/B", b.Path);
        Assert.Same(b, p.Find("B"));
    }
}
