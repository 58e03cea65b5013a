/*
 * Checks which rows a recycled list shows, where they stand, how items return to their pools, and
 * how dragging, snapping and count changes affect it. Tests build a list in a `RecycledScene`,
 * move it by content offset, by pointer or by a direct call, and then look at the shown items and
 * their edges on the screen. The figures rest on a viewport from 100 to 400 on both axes, with y
 * pointing up, and on "Row" items 50 long, so with a spacing of 10 rows repeat every 60. Layout
 * settings come before `InitListView`, because that call already asks the provider for items.
 */
using Brisa.Engine.Maths;
using Brisa.Engine.UI.Recycled;

namespace Brisa.Engine.Tests.UI.Recycled;

public sealed class RecycledListTests : IDisposable
{
    private readonly RecycledScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A list of square rows, padding left 4, right 6, top 5, bottom 3, spacing 10.</summary>
    private RecycledListView SquareList(ListArrangement arrangement, int count)
    {
        var list = _s.Add<RecycledListView>();
        list.Arrangement = arrangement;
        list.Padding = new RectOffset(4, 6, 5, 3);
        list.ItemSpacing = 10;
        list.InitListView(count, (kit, _) => kit.NewItem("Row"));
        return list;
    }

    /// <summary>
    /// Twenty rows take 5 + 20 * 50 + 19 * 10 + 3 = 1198 units, so 898 is the farthest move;
    /// sideways the padding of 4 + 6 gives 1200 and 900. Moved by 100, row 0 ends 45 above the
    /// viewport and is gone, while row 1 runs from 35 to -15 and still counts as shown. Lists that
    /// start at the top or the right scroll on with a positive move, the other two with a negative
    /// one.
    /// </summary>
    public static TheoryData<ListArrangement, float, float, int[], float[]> Arrangements => new()
    {
        // arrangement, content moved by (x, y), shown indices, leading edge of each in viewport coordinates
        { ListArrangement.TopToBottom, 0, 0, [0, 1, 2, 3, 4], [-5, -65, -125, -185, -245] },
        { ListArrangement.TopToBottom, 0, 100, [1, 2, 3, 4, 5, 6], [35, -25, -85, -145, -205, -265] },
        { ListArrangement.TopToBottom, 0, 898, [15, 16, 17, 18, 19], [-7, -67, -127, -187, -247] },
        { ListArrangement.BottomToTop, 0, 0, [0, 1, 2, 3, 4], [3, 63, 123, 183, 243] },
        { ListArrangement.BottomToTop, 0, -100, [1, 2, 3, 4, 5, 6], [-37, 23, 83, 143, 203, 263] },
        { ListArrangement.LeftToRight, 0, 0, [0, 1, 2, 3, 4], [4, 64, 124, 184, 244] },
        { ListArrangement.LeftToRight, -100, 0, [1, 2, 3, 4, 5, 6], [-36, 24, 84, 144, 204, 264] },
        { ListArrangement.RightToLeft, 0, 0, [0, 1, 2, 3, 4], [-6, -66, -126, -186, -246] },
        { ListArrangement.RightToLeft, 100, 0, [1, 2, 3, 4, 5, 6], [34, -26, -86, -146, -206, -266] },
        { ListArrangement.RightToLeft, 900, 0, [15, 16, 17, 18, 19], [-6, -66, -126, -186, -246] },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Each_arrangement_shows_the_items_the_viewport_covers_where_they_belong(
        ListArrangement arrangement, float dx, float dy, int[] indices, float[] leading)
    {
        var list = SquareList(arrangement, 20);
        _s.MoveContent(new Vector2(dx, dy));

        // `GetShownItemByIndex` counts places among the shown items from 0, whereas
        // `GetShownItemByItemIndex` takes the index in the data. The loop below checks that both
        // lead to the same object.
        var shown = Enumerable.Range(0, list.ShownItemCount).Select(k => list.GetShownItemByIndex(k)!).ToList();
        Assert.Equal(indices, shown.Select(i => i.Index));
        // The corner where an item starts, its viewport origin on the screen, and the cross-axis padding.
        var (corner, origin, cross) = arrangement switch
        {
            ListArrangement.TopToBottom => (ItemCorner.TopLeft, new Vector2(100, 400), new Vector2(4, 0)),
            ListArrangement.BottomToTop => (ItemCorner.BottomLeft, new Vector2(100, 100), new Vector2(4, 0)),
            ListArrangement.LeftToRight => (ItemCorner.TopLeft, new Vector2(100, 400), new Vector2(0, -5)),
            _ => (ItemCorner.TopRight, new Vector2(400, 400), new Vector2(0, -5)),
        };
        for (int k = 0; k < shown.Count; k++)
        {
            // The leading value goes on the scrolling axis and the padding on the other. From
            // right to left, a leading edge of -6 is x 394 on the screen, counted from the
            // viewport's right side.
            var expected = cross + (list.IsVertical ? new Vector2(0, leading[k]) : new Vector2(leading[k], 0));
            Approx.Equal(expected, list.GetItemCornerInViewport(shown[k], corner), 0.01f, $"item {indices[k]} in the viewport");
            Approx.Equal(origin + expected, RecycledScene.Screen(shown[k], corner), 0.01f, $"item {indices[k]} on the screen");
            Assert.Same(shown[k], list.GetShownItemByItemIndex(indices[k]));
            Assert.True(shown[k].Node.ActiveSelf);
        }
        Assert.Equal(indices[0], list.CurrentTopItemIndex);
        Assert.Equal(indices[^1], list.CurrentBottomItemIndex);
        Assert.Null(list.GetShownItemByItemIndex(indices[^1] + 1));
        Assert.Equal(300, list.ViewportSize);
    }

    private List<RecycledItem> Shown(RecycledListView list) =>
        [.. Enumerable.Range(0, list.ShownItemCount).Select(k => list.GetShownItemByIndex(k)!)];

    /// <summary>
    /// With y pointing up, an item's top is the larger value, and the viewport runs from 400 at its
    /// upper edge down to 100.
    /// </summary>
    private static float Top(RecycledItem item) => RecycledScene.Screen(item, ItemCorner.TopLeft).Y;
    private static float Bottom(RecycledItem item) => RecycledScene.Screen(item, ItemCorner.BottomLeft).Y;

    [Fact]
    public void Items_scrolled_out_and_back_are_the_same_objects_and_warm_pools_create_nothing()
    {
        var list = _s.Add<RecycledListView>();
        // Even rows use one template and odd rows the other, so an item handed out from the wrong
        // pool would show in the last check.
        list.InitListView(200, (kit, i) => kit.NewItem(i % 2 == 0 ? "Row" : "Tall"));
        var even = list.GetShownItemByItemIndex(2)!;
        var odd = list.GetShownItemByItemIndex(3)!;
        Assert.Equal(("Row", "Tall"), (even.TemplateName, odd.TemplateName));

        // An item out of view is switched off but kept, and when its row comes back the same
        // object has to stand there again.
        _s.MoveContent(new Vector2(0, 600));
        Assert.Null(list.GetShownItemByItemIndex(2));
        Assert.False(even.IsShown);
        Assert.False(even.Node.ActiveSelf);
        _s.MoveContent(new Vector2(0, -600));
        Assert.Same(even, list.GetShownItemByItemIndex(2));
        Assert.Same(odd, list.GetShownItemByItemIndex(3));
        Assert.True(even.Node.ActiveSelf);

        void Sweep()
        {
            for (int k = 0; k < 60; k++) _s.MoveContent(new Vector2(0, 97));
            for (int k = 0; k < 60; k++) _s.MoveContent(new Vector2(0, -97));
        }
        // The first sweep may still create items while the pools grow to the largest number needed
        // at once; the two after it must manage with those. A sweep goes 60 * 97 = 5820 units out
        // and back, and steps of 97 against the rows keep changing how many of them cross the
        // edges.
        Sweep();
        int created = list.CreatedItemCount;
        Sweep();
        Sweep();
        Assert.Equal(created, list.CreatedItemCount);
        Assert.All(Shown(list), item => Assert.Equal(item.Index % 2 == 0 ? "Row" : "Tall", item.TemplateName));
    }

    [Fact]
    public void Measured_lengths_place_the_items_and_a_reported_growth_pushes_the_following_ones()
    {
        // The remainder is taken before the sum, so lengths run from 30 to 89 and start with 30,
        // 67, 44, 81.
        var lengths = Enumerable.Range(0, 100).Select(i => 30f + i * 37 % 60).ToArray();
        var list = _s.Add<RecycledListView>();
        list.Padding = new RectOffset(0, 0, 5, 3);
        list.ItemSpacing = 10;
        list.InitListView(100, (kit, i) =>
        {
            var item = kit.NewItem("Row")!;
            // The list takes the length from the item's frame, so it has to be set before the item
            // is handed back.
            item.RectFrame.SizeDelta = new Vector2(50, lengths[i]);
            return item;
        });

        var shown = Shown(list);
        Assert.Equal(395, Top(shown[0]), 2);
        for (int k = 0; k + 1 < shown.Count; k++)
        {
            Assert.Equal(lengths[shown[k].Index], Top(shown[k]) - Bottom(shown[k]), 2);
            Assert.Equal(Bottom(shown[k]) - 10, Top(shown[k + 1]), 2);
        }
        // The rows must fill the viewport past its lower edge at y 100, unless the data ends
        // first.
        Assert.True(Bottom(shown[^1]) < 100 || shown[^1].Index == 99);

        var before = shown.ToDictionary(i => i.Index, Top);
        var grown = list.GetShownItemByItemIndex(2)!;
        // The stored length grows too, so the provider would give the same size if it were asked
        // for row 2 again.
        lengths[2] += 25;
        grown.RectFrame.SizeDelta = new Vector2(50, lengths[2]);
        // Row 2 goes from 44 to 69. Its own top and the tops before it stay, and those after it
        // drop by 25. Only rows shown both before and after the change are compared, since the
        // growth can push one out of view.
        list.OnItemSizeChanged(2);
        foreach (var item in Shown(list).Where(i => before.ContainsKey(i.Index)))
            Assert.Equal(before[item.Index] - (item.Index > 2 ? 25 : 0), Top(item), 2);

        list.MovePanelToItemIndex(60, 17);
        Assert.Equal(400 - 17, Top(list.GetShownItemByItemIndex(60)!), 2);
        // Row 59 is still the top one: of the 17 units above row 60 the gap takes 10, which leaves
        // 7 units of row 59 in view.
        Assert.Equal(59, list.CurrentTopItemIndex);
        // Row 95 can just reach the top: with its own 65, a gap of 10, the 240 of rows 96 to 99
        // and the padding of 3, 318 units are left for a viewport of 300.
        list.MovePanelToItemIndex(95, 0);
        Assert.Equal(400, Top(list.GetShownItemByItemIndex(95)!), 2);
        // Items 96 to 99 are shorter than the viewport: the move stops where the content ends, above the bottom padding.
        list.MovePanelToItemIndex(96, 0);
        Assert.Equal(103, Bottom(list.GetShownItemByItemIndex(99)!), 2);
        // Rows 96 to 99 are 42, 79, 56 and 33 long, which with three gaps of 10 makes 240.
        Assert.Equal(103 + 240, Top(list.GetShownItemByItemIndex(96)!), 2);
    }

    /// <summary>A snapping list of 50 square rows (spacing 10) that records its notices.</summary>
    private (RecycledListView List, List<int> Nearest, int[] Finished) SnappingList()
    {
        var list = _s.Add<RecycledListView>();
        list.ItemSpacing = 10;
        list.ItemSnapEnable = true;
        list.ImmediateSnapSpeed = 300;
        // This speed parts the two release tests below: a slower release snaps at once, a faster
        // one glides first.
        list.SnapVelocityThreshold = 200;
        list.SmoothDumpRate = 0.1f;
        var nearest = new List<int>();
        // An array of one element lets the callback and the caller share the counter; an int in
        // the returned tuple would be a copy that stays at 0.
        var finished = new int[1];
        // Assigned before `InitListView` so that the very first notice is caught. At the start
        // that is item 2, whose centre lies 145 below the top, against 150 for the viewport's
        // centre.
        list.OnSnapNearestChanged = nearest.Add;
        list.OnSnapItemFinished = () => finished[0]++;
        list.InitListView(50, (kit, _) => kit.NewItem("Row"));
        _s.Ui.T.Step();
        return (list, nearest, finished);
    }

    /// <summary>
    /// Gives the distance of the item's centre from the viewport's centre at y 250, positive above
    /// it. The item has to be shown, or the lookup answers null.
    /// </summary>
    private static float CentreOffset(RecycledListView list, int index)
    {
        var item = list.GetShownItemByItemIndex(index)!;
        return (Top(item) + Bottom(item)) / 2 - 250;
    }

    /// <summary>Drags up from the middle of the viewport by <paramref name="step"/> pixels a frame; answers the snap-nearest index seen each frame.</summary>
    private List<int> DragUp(RecycledListView list, int step, int frames)
    {
        var seen = new List<int>();
        _s.Ui.Press(new Vector2(250, 150));
        // A first move of 15 comes before the counted frames. The loop then ends at 165 + step *
        // frames, and callers release at that same point so that the release adds no movement.
        _s.Ui.MoveTo(new Vector2(250, 165));
        for (int k = 1; k <= frames; k++)
        {
            _s.Ui.MoveTo(new Vector2(250, 165 + step * k));
            seen.Add(list.CurrentSnapNearestItemIndex);
        }
        return seen;
    }

    /// <summary>
    /// Keeps the first of each run of equal values: 2, 2, 3, 3, 4 becomes 2, 3, 4. A value that
    /// returns after another one is listed again.
    /// </summary>
    private static List<int> Changes(IEnumerable<int> values)
    {
        var changes = new List<int>();
        foreach (var v in values)
            if (changes.Count == 0 || changes[^1] != v) changes.Add(v);
        return changes;
    }

    [Fact]
    public void A_slow_release_snaps_to_the_nearest_at_once_and_each_change_of_the_nearest_is_reported_once()
    {
        var (list, nearest, finished) = SnappingList();
        float velocityInHook = 0;
        // The velocity is read inside the callback because it is already zero when `Release`
        // returns.
        list.OnEndDrag = () => velocityInHook = list.ScrollArea!.Velocity.Y;
        var seen = DragUp(list, 2, 70);
        int atRelease = list.CurrentSnapNearestItemIndex;
        _s.Ui.Release(new Vector2(250, 165 + 140));
        // The drag-end hook still saw the release velocity; the slow release then stopped the glide.
        Assert.InRange(velocityInHook, 60, 300);
        Assert.Equal(0, list.ScrollArea!.Velocity.Y);
        // From here the distance to the row chosen at release may not grow from frame to frame,
        // apart from 0.001 for rounding. A snap that turned to another row or swung far past the
        // centre would fail.
        float last = MathF.Abs(CentreOffset(list, atRelease));
        for (int k = 0; k < 90; k++)
        {
            _s.Ui.T.Step();
            // Sampling goes on during the snap, so that `seen` covers the same stretch as the
            // notices it is compared with below.
            seen.Add(list.CurrentSnapNearestItemIndex);
            float now = MathF.Abs(CentreOffset(list, atRelease));
            Assert.True(now <= last + 1e-3f, $"frame {k}: {now} after {last}");
            last = now;
        }
        Assert.Equal(0, CentreOffset(list, atRelease), 2);
        Assert.Equal(atRelease, list.CurrentSnapNearestItemIndex);
        Assert.Equal(1, finished[0]);
        // The first notice is the nearest at start (item 2, whose centre is 150 from the top).
        Assert.Equal([2, .. Changes(seen).SkipWhile(i => i == 2)], nearest);
        // The counted 140 pixels of drag span more than two rows of 60, so a list that reported
        // only its first nearest row would be caught here.
        Assert.True(nearest.Count >= 3, string.Join(",", nearest));
    }

    [Fact]
    public void A_fast_fling_glides_first_then_snaps_to_the_nearest_where_it_slowed_down()
    {
        var (list, _, finished) = SnappingList();
        DragUp(list, 40, 8);
        int atRelease = list.CurrentSnapNearestItemIndex;
        _s.Ui.Release(new Vector2(250, 165 + 320));
        Assert.True(list.ScrollArea!.Velocity.Y > 1000, $"{list.ScrollArea.Velocity}");
        // Four seconds let the glide slow down and the snap finish. Settling more than two rows
        // past the one at release shows that the fling was not cut short.
        _s.Ui.T.Step(1.0 / 60, 240);
        int settled = list.CurrentSnapNearestItemIndex;
        Assert.True(settled > atRelease + 2, $"settled on {settled}, released at {atRelease}");
        Assert.Equal(0, CentreOffset(list, settled), 2);
        Assert.Equal(1, finished[0]);

        list.SetSnapTargetItemIndex(settled + 5);
        _s.Ui.T.Step();
        Assert.True(list.IsSnapping);
        // Finishing at once puts the target row on the centre without another frame, and it counts
        // as a finished snap like one that ran its course.
        list.FinishSnapImmediately();
        Assert.Equal(0, CentreOffset(list, settled + 5), 2);
        Assert.Equal(2, finished[0]);
        // The new target is cleared before a frame runs, so the list has to stay where it is for
        // the next 30 frames.
        list.SetSnapTargetItemIndex(0);
        list.ClearSnapData();
        _s.Ui.T.Step(1.0 / 60, 30);
        Assert.Equal(settled + 5, list.CurrentSnapNearestItemIndex);
    }

    [Fact]
    public void An_endless_list_asks_for_any_index_and_rebases_without_a_jump()
    {
        var asked = new HashSet<int>();
        var list = _s.Add<RecycledListView>();
        list.ItemSpacing = 10;
        // With the pivot at y 1 the nearest row is judged at the viewport's upper edge instead of
        // its centre.
        list.ViewportSnapPivot = new Vector2(0.5f, 1);
        // A count of -1 makes the list endless in both directions. It starts at index 0, and the
        // provider must be ready for negative indices.
        list.InitListView(-1, (kit, i) => { asked.Add(i); return kit.NewItem("Row"); });
        Assert.Equal([0, 1, 2, 3, 4], Shown(list).Select(i => i.Index));
        Assert.Equal(-1, list.ItemTotalCount);

        // Row -4 now covers 440 to 390 and is partly in view; row 1 ends at 90, and row 2 would
        // start at 80, below the viewport.
        _s.MoveContent(new Vector2(0, -200));
        Assert.Equal([-4, -3, -2, -1, 0, 1], Shown(list).Select(i => i.Index));
        Assert.Contains(-4, asked);
        Assert.Equal(-4, list.CurrentSnapNearestItemIndex);

        // A million rows of 60 lie 60 million units from index 0, where a float can no longer tell
        // neighbouring units apart. The check to two decimals would fail if positions were simply
        // counted from there.
        foreach (int target in new[] { 1_000_000, -1_000_000, -7 })
        {
            list.MovePanelToItemIndex(target, 0);
            Assert.Equal(target, list.CurrentTopItemIndex);
            Assert.Equal(400, Top(list.GetShownItemByItemIndex(target)!), 2);
            Assert.Contains(target + 2, asked);
        }
        Assert.Equal(-7, list.CurrentSnapNearestItemIndex);

        // 600 frames of 250 units cross the table's window several times; what stays on screen moves by 250 exactly.
        for (int frame = 0; frame < 600; frame++)
        {
            // A move of 250 is less than the viewport's 300, so some rows stay in view in each
            // frame and can be compared.
            var before = Shown(list).ToDictionary(i => i.Index, Top);
            _s.MoveContent(new Vector2(0, 250));
            var now = Shown(list);
            for (int k = 0; k + 1 < now.Count; k++) Assert.Equal(now[k].Index + 1, now[k + 1].Index);
            foreach (var item in now.Where(i => before.ContainsKey(i.Index)))
                Assert.Equal(before[item.Index] + 250, Top(item), 1);
        }
        // 600 moves of 250 make 150,000 units, or 2500 rows of 60, which takes the top row from -7
        // to about 2493; the range allows ten rows either way.
        Assert.InRange(list.CurrentTopItemIndex, -7 + 2490, -7 + 2510);
    }

    [Fact]
    public void Count_changes_during_a_drag_and_a_count_of_zero_leave_the_list_consistent()
    {
        var list = SquareList(ListArrangement.TopToBottom, 50);
        _s.Ui.Press(new Vector2(250, 150));
        for (int y = 170; y <= 330; y += 20) _s.Ui.MoveTo(new Vector2(250, y));
        Assert.True(list.IsDragging);
        // The rows go away under a held pointer. The moves that follow, the release and 60 more
        // frames must all cope with an empty list, whose top index reads -1.
        list.SetListItemCount(0, resetPosition: false);
        Assert.Equal(0, list.ShownItemCount);
        Assert.Equal(-1, list.CurrentTopItemIndex);
        for (int y = 330; y >= 200; y -= 20) _s.Ui.MoveTo(new Vector2(250, y));
        _s.Ui.Release(new Vector2(250, 200));
        _s.Ui.T.Step(1.0 / 60, 60);
        Assert.Equal(0, list.ShownItemCount);
        // These calls have no row to work on, index 3 included. They must pass without throwing
        // and without an error in the log, which is checked further down.
        list.FinishSnapImmediately();
        list.RefreshAllShownItem();
        list.MovePanelToItemIndex(3, 0);

        list.SetListItemCount(30, resetPosition: false);
        _s.Ui.Press(new Vector2(250, 150));
        for (int y = 170; y <= 290; y += 20) _s.Ui.MoveTo(new Vector2(250, y));
        // Cut from 30 rows to 3 in the middle of a drag, the list may at once show only indices
        // inside the new count. Three rows take 178 units with padding, less than the viewport, so
        // after the release the list has to rest at its start.
        list.SetListItemCount(3, resetPosition: false);
        Assert.All(Shown(list), i => Assert.InRange(i.Index, 0, 2));
        _s.Ui.Release(new Vector2(250, 290));
        _s.Ui.T.Step(1.0 / 60, 120);
        Assert.Equal([0, 1, 2], Shown(list).Select(i => i.Index));
        Assert.Equal(395, Top(list.GetShownItemByItemIndex(0)!), 1);
        Assert.DoesNotContain(_s.Ui.T.Logged, e => e.Level == Logging.LogLevel.Error);

        // Since -1 stands for an endless list, -2 is the first count refused, and the refusal
        // leaves count and rows untouched.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.SetListItemCount(-2));
        Assert.Equal(3, list.ItemTotalCount);
        Assert.Equal(3, list.ShownItemCount);
    }

    [Fact]
    public void A_provider_that_fails_or_names_no_template_leaves_only_that_place_empty()
    {
        var list = _s.Add<RecycledListView>();
        list.ItemSpacing = 10;
        // Index 1 throws, 2 names an unknown template, and 3 makes an item but answers null on
        // both branches. None of these may keep index 4 from being asked for.
        list.InitListView(20, (kit, i) => i switch
        {
            1 => throw new InvalidOperationException("row 1 is broken"),
            2 => kit.NewItem("Missing"),
            3 => kit.NewItem("Row") is { } unused ? null : null,
            _ => kit.NewItem("Row"),
        });
        // Log entries are delivered here so that the checks on `Logged` below can see them.
        _s.Ui.T.Engine.Log.Deliver();
        Assert.Equal([0, 4], Shown(list).Select(i => i.Index));
        Assert.Contains(_s.Ui.T.Logged, e => e.Message.Contains("row 1 is broken", StringComparison.Ordinal));
        Assert.True(_s.Ui.T.LoggedError("no item template named \"Missing\""));
        // The row made for index 3 and not handed back went back to its pool and on to index 4.
        Assert.Equal(0, list.PooledItemCount("Row"));
        // One item was made for index 0 and one for index 3, and the second now serves index 4.
        Assert.Equal(2, list.CreatedItemCount);
        // The three empty places keep their length, so row 4 stands 240 below the top instead of
        // closing up to row 0.
        Assert.Equal(400 - 4 * 60, Top(list.GetShownItemByItemIndex(4)!), 2);

        // Outside the provider the view could never take an item back: refused.
        Assert.Null(list.NewItem("Row"));
        _s.Ui.T.Engine.Log.Deliver();
        Assert.True(_s.Ui.T.LoggedError("outside the item provider"));
        Assert.Equal(2, list.CreatedItemCount);
    }

    [Fact]
    public void Pulling_past_the_head_moves_the_items_with_the_content_and_they_spring_back_after_release()
    {
        var list = SquareList(ListArrangement.TopToBottom, 30);
        _s.Ui.Press(new Vector2(250, 300));
        // Moving the pointer down at the head of the list drags the content below its start, which
        // makes its anchored y negative.
        for (int y = 280; y >= 120; y -= 20) _s.Ui.MoveTo(new Vector2(250, y));
        // The content passes its start while dragging; the first row follows it down.
        float pulled = _s.Content.AnchoredPosition.Y;
        Assert.True(pulled < -20, $"content at {pulled}");
        Assert.Equal(395 + pulled, Top(list.GetShownItemByItemIndex(0)!), 2);
        Assert.Equal(0, list.CurrentTopItemIndex);
        _s.Ui.Release(new Vector2(250, 120));
        // Two seconds of frames after the release give the content time to spring back to its
        // start.
        _s.Ui.T.Step(1.0 / 60, 120);
        Assert.Equal(0, _s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(395, Top(list.GetShownItemByItemIndex(0)!), 1);
        Assert.Equal([0, 1, 2, 3, 4], Shown(list).Select(i => i.Index));
    }
}
