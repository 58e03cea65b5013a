/*
 * Checks the layout arithmetic of RectFrame against numbers worked out by hand. Nearly every test
 * builds a 400×300 parent, hangs one child under it, sets some of the child's anchors, pivot,
 * offsets or size, and reads the derived values back. The parent's rect is centred on its own
 * position, so its edges lie at ±200 and ±150 in its local space. The last test instead converts a
 * plain Transform into a RectFrame.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Tests;

public class RectFrameTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A 400×300 root frame centred on its position.</summary>
    private static RectFrame Parent(Vector3 position, Vector3 scale)
    {
        var frame = new SceneNode("Parent", rectFrame: true).RectFrame!;
        frame.SizeDelta = new Vector2(400, 300);
        frame.LocalPosition = position;
        frame.LocalScale = scale;
        return frame;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Child placements under the 400×300 parent (parent rect −200..200 × −150..150), computed by hand:
    /// anchors, pivot, anchored position and size delta → rect, local position, offsets and world corners.
    /// </summary>
    public static TheoryData<string, float[], float[]> Cases() => new()
    {
        // input: anchorMin(2) anchorMax(2) pivot(2) anchoredPosition(2) sizeDelta(2)
        // expected: rect(4) localPosition(2) offsetMin(2) offsetMax(2) corners BL TL TR BR (8)
        { "stretched with margins", [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40],
            [-190, -130, 380, 260, 0, 0, 10, 20, -10, -20, -190, -130, -190, 130, 190, 130, 190, -130] },
        { "bottom-left corner", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50],
            [0, 0, 100, 50, -190, -130, 10, 20, 110, 70, -190, -130, -190, -80, -90, -80, -90, -130] },
        { "top-right corner", [1, 1, 1, 1, 1, 1, -5, -5, 60, 40],
            [-60, -40, 60, 40, 195, 145, -65, -45, -5, -5, 135, 105, 135, 145, 195, 145, 195, 105] },
        { "horizontal stretch over the middle half", [.25f, .5f, .75f, .5f, .5f, 0, 0, 10, 0, 30],
            [-100, 0, 200, 30, 0, 10, 0, 10, 0, 40, -100, 10, -100, 40, 100, 40, 100, 10] },
    };

    /// <summary>
    /// Size is the anchor span plus the size delta. In the stretched case that is 400 - 20 = 380 by
    /// 300 - 40 = 260, and the centred pivot puts the rect's minimum at (-190, -130). In the
    /// top-right case the anchor point is (200, 150), so an anchored position of (-5, -5) gives the
    /// local position (195, 145).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Layout_math_matches_hand_computed_values(string name, float[] i, float[] e)
    {
        var parent = Parent(Vector3.Zero, Vector3.One);
        var child = new SceneNode("Child", parent.Node, rectFrame: true).RectFrame!;
        child.AnchorMin = V(i[0], i[1]);
        child.AnchorMax = V(i[2], i[3]);
        child.Pivot = V(i[4], i[5]);
        child.AnchoredPosition = V(i[6], i[7]);
        child.SizeDelta = V(i[8], i[9]);

        // The rect is measured from the child's own pivot, while the local position is measured
        // from the parent's pivot, so the two must be checked separately.
        Approx.Equal(new Rect(e[0], e[1], e[2], e[3]), child.Rect, what: name + " rect");
        Approx.Equal(V(e[4], e[5]), (Vector2)child.LocalPosition, what: name + " local position");
        Approx.Equal(V(e[6], e[7]), child.OffsetMin, what: name + " offsetMin");
        Approx.Equal(V(e[8], e[9]), child.OffsetMax, what: name + " offsetMax");
        var corners = child.GetWorldCorners();
        // Corners run bottom-left, top-left, top-right, bottom-right, and their x and y pairs
        // start at index 10 of the expected values. Corner 2, for example, reads e[14] and e[15].
        for (int k = 0; k < 4; k++)
            Approx.Equal(new Vector3(e[10 + 2 * k], e[11 + 2 * k], 0), corners[k], what: $"{name} corner {k}");
    }

    [Fact]
    public void World_corners_follow_a_scaled_and_moved_parent_even_with_a_zero_scale_axis()
    {
        // The zero z scale makes the parent's matrix impossible to invert, which the inverse
        // transform at the end of the test has to cope with.
        var parent = Parent(new Vector3(100, 50, 0), new Vector3(2, 2, 0));
        var child = new SceneNode("Child", parent.Node, rectFrame: true).RectFrame!;
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.Zero;
        child.AnchoredPosition = V(10, 20);
        child.SizeDelta = V(100, 50);
        // Local corners (−190,−130) (−190,−80) (−90,−80) (−90,−130), doubled, then moved by (100, 50).
        Vector3[] expected = [new(-280, -210, 0), new(-280, -110, 0), new(-80, -110, 0), new(-80, -210, 0)];
        var corners = child.GetWorldCorners();
        for (int k = 0; k < 4; k++) Approx.Equal(expected[k], corners[k], what: $"corner {k}");
        // Back into the child's own space: the zero z scale answers 0 instead of failing.
        Approx.Equal(Vector3.Zero, child.Transform.InverseTransformPoint(corners[0]));
        // The pivot is the bottom-left corner, so corner 0 maps to the origin and the opposite
        // corner to the child's size.
        Approx.Equal(new Vector3(100, 50, 0), child.Transform.InverseTransformPoint(corners[2]));
    }

    [Fact]
    public void Offsets_set_move_only_their_own_corner()
    {
        var parent = Parent(Vector3.Zero, Vector3.One);
        var child = new SceneNode("Child", parent.Node, rectFrame: true).RectFrame!;
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        // Moving the lower corner by (10, 20) shrinks the size by as much, and the pivot, halfway
        // between the corners, moves by half: (5, 10). The upper corner stays at 5 + (-10 / 2) = 0
        // in x.
        child.OffsetMin = V(10, 20);
        Approx.Equal(V(-10, -20), child.SizeDelta);
        Approx.Equal(V(5, 10), child.AnchoredPosition);
        Approx.Equal(Vector2.Zero, child.OffsetMax);
        child.OffsetMax = V(-30, -40);
        Approx.Equal(V(10, 20), child.OffsetMin);
        // The size delta is now (-30 - 10, -40 - 20) = (-40, -60), which leaves 360×240 around the
        // centred pivot.
        Approx.Equal(new Rect(-180, -120, 360, 240), child.Rect);
    }

    [Fact]
    public void Size_with_current_anchors_and_inset_from_parent_edges()
    {
        var parent = Parent(Vector3.Zero, Vector3.One);
        var child = new SceneNode("Child", parent.Node, rectFrame: true).RectFrame!;
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // The anchors span the parent's whole width of 400, so a width of 100 needs a size delta
        // of 100 - 400 = -300.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(-300, child.SizeDelta.X, 4);
        Assert.Equal(100, child.Rect.Width, 4);

        // One call settles one axis: the first fixes x, the second fixes y, and neither disturbs
        // the other.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 10, 50);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 5, 20);
        var corners = child.GetWorldCorners();
        // Left edge 10 inside the parent's left (−200), top edge 5 below its top (150).
        Approx.Equal(new Vector3(-190, 125, 0), corners[0]);
        Approx.Equal(new Vector3(-140, 145, 0), corners[2]);

        // The later call on an axis replaces the earlier one. Right with inset 0 and size 40
        // covers x from 160 to 200, and Bottom covers y from -150 to -120.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Right, 0, 40);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Bottom, 0, 30);
        corners = child.GetWorldCorners();
        Approx.Equal(new Vector3(160, -150, 0), corners[0]);
        Approx.Equal(new Vector3(200, -120, 0), corners[2]);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position()
    {
        var parent = Parent(new Vector3(10, 10, 0), Vector3.One);
        var child = new SceneNode("Child", parent.Node, rectFrame: true).RectFrame!;
        child.Transform.Position = new Vector3(60, 30, 5);
        // World (60, 30) less the parent's (10, 10) is (50, 20). The anchors are left at their
        // defaults, and the result shows that they refer to the parent's centre. The z of 5 has no
        // place in the anchored position but must survive in the world position.
        Approx.Equal(V(50, 20), child.AnchoredPosition);
        Approx.Equal(new Vector3(60, 30, 5), child.Transform.Position);
    }

    [Fact]
    public void A_plain_transform_becomes_a_rect_frame_in_place()
    {
        var node = new SceneNode("N");
        node.Transform.LocalPosition = new Vector3(3, 4, 5);
        var frame = node.EnsureRectFrame();
        // The node must hand out the new frame by both routes, or callers could go on changing a
        // transform it no longer uses.
        Assert.Same(frame, node.Transform);
        Assert.Same(frame, node.GetComponent<Transform>());
        Approx.Equal(new Vector3(3, 4, 5), frame.LocalPosition);
    }
}
