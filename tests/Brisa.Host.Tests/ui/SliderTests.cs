/*
 * Checks UISliderControl, which shows progress with a real bar and a preview bar, by its bar
 * widths, its visibility and the binary records it queues. Slider builds the nodes, a test drives
 * the control and steps the engine with Frame, and FlushedCodes drains the queue into the
 * inherited shared writer and decodes it. Records stay queued until a flush, so the codes read at
 * the end of a case cover all its operations. Two tests add an engine Slider component beside the
 * control to cover value-change events and switching.
 */
using System.Globalization;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.UI;

namespace Brisa.Host.Tests.UI;

/// <summary>
/// FlushData and BatchCallDispatcher are reached statically, not through the fixture. Classes in
/// one xUnit collection do not run in parallel, which keeps the records of one class out of
/// another's flush.
/// </summary>
[Collection("bridge")]
public class SliderTests : UIFixture
{
    const int Callback = 6;

    /// <summary>A 400 x 20 slider with its two bars.</summary>
    (UISliderControl Control, RectFrame True, RectFrame Fake) Slider(string name = "XP")
    {
        // The bars must be children under these names before the control can use them. They start
        // 0 wide, and a full bar is as wide as the 400-unit node, so progress 0.25 shows as 100.
        var node = Box(name, 100, 100, 400, 20);
        var truePro = Box(UISliderControl.TrueBarName, 100, 100, 0, 20, node).RectFrame!;
        var fakePro = Box(UISliderControl.FakeBarName, 100, 100, 0, 20, node).RectFrame!;
        return (node.AddComponent<UISliderControl>(), truePro, fakePro);
    }

    /// <summary>The codes of the slider records flushed, after checking the framing and the fields around them.</summary>
    List<int> FlushedCodes(int rootId, int sliderId)
    {
        UISliderControl.FlushData(Callback, shared);
        var records = Records();
        // An empty queue writes no record at all, not one with a count of 0, so this returns
        // before Assert.Single would fail.
        if (records.Count == 0) return [];
        var (callback, r, length) = Assert.Single(records);
        Assert.Equal(Callback, callback);
        int n = r.ReadInt16();
        Assert.Equal(5, r.ReadByte());
        // The length counts the 2-byte callback id, the 2-byte count and the byte just read, 5 in
        // all. A slider record adds 4 + 4 + 1 + 4 = 13, so two records give 31.
        Assert.Equal(5 + 13 * n, length);
        var codes = new List<int>();
        for (int i = 0; i < n; i++)
        {
            Assert.Equal((rootId, sliderId), (r.ReadInt32(), r.ReadInt32()));
            int code = r.ReadByte();
            codes.Add(code);
            // The last four bytes are a float for a value change and an int 0 for the other codes.
            // The float is read even though it is dropped, or the next record would start four
            // bytes early.
            if (code != UISliderControl.SLIDER_ON_VALUE_CHANGE) Assert.Equal(0, r.ReadInt32());
            else r.ReadSingle();
        }
        Assert.True(r.ReachEnd());
        return codes;
    }

    /// <summary>
    /// Passing a whole number queues code 1 and finishing queues code 2: 0.8 to 3.5 passes 1, 2 and
    /// 3, giving "1 1 1 2" and a bar of 0.5 * 400 = 200. Landing exactly on a whole number keeps
    /// the bar full, so 0.8 to 2 passes only 1 and ends at 400. A duration of 0 or less applies the
    /// value at once with no record, and a negative target stops at 0.
    /// </summary>
    [Theory]
    // Operations: "p x" setProgress, "pa x d" setProgressWithAnim, "f x" setFakeProgress, "fa x d"
    // setFakeProgressWithAnim, "run" frames until the animation ends (at the case's frame length).
    // Expected: real bar width (-1 when hidden), preview width (-1 when hidden), record codes.
    [InlineData("p 0.25", 1 / 30.0, 100, -1, "")]
    [InlineData("p 0.5; f 2.5", 1 / 30.0, -1, 200, "")]
    [InlineData("p 0.5; f 2", 1 / 30.0, -1, 400, "")]
    [InlineData("p 0.5; f 0.75", 1 / 30.0, 200, 300, "")]
    [InlineData("p 0.8; pa 1.2 1; run", 1 / 30.0, 80, -1, "1 2")]
    [InlineData("p 0.8; pa 1.2 1; run", 2.0, 80, -1, "1 2")]
    [InlineData("p 0.8; pa 3.5 1; run", 1 / 30.0, 200, -1, "1 1 1 2")]
    [InlineData("p 0.8; pa 3.5 1; run", 2.0, 200, -1, "1 1 1 2")]
    [InlineData("p 0.5; pa 1 1; run", 1 / 30.0, 400, -1, "2")]
    [InlineData("p 0.5; pa 1 1; run", 1 / 7.0, 400, -1, "2")]
    [InlineData("p 0.8; pa 2 1; run", 1 / 30.0, 400, -1, "1 2")]
    [InlineData("p 0.8; pa 1.2 1; run; pa 0.5 1; run", 1 / 30.0, 200, -1, "1 2 2")]
    [InlineData("p 0.8; pa 1.2 1; run; pa 0 0.5; run", 1 / 30.0, 0, -1, "1 2 2")]
    [InlineData("p 0.6; pa 0.1 1; run", 1 / 30.0, 40, -1, "2")]
    [InlineData("p 0.5; pa 0.9 0", 1 / 30.0, 360, -1, "")]
    [InlineData("p 0.5; pa 0.9 -1", 1 / 30.0, 360, -1, "")]
    [InlineData("p 0.5; pa -0.5 0.5; run", 1 / 30.0, 0, -1, "2")]
    [InlineData("p 0.5; fa 0.9 1; run", 1 / 30.0, 200, 360, "2")]
    [InlineData("p 0.5; fa 1.5 1; run", 1 / 30.0, -1, 200, "1 2")]
    [InlineData("p 0.5; fa 1.5 1; run", 2.0, -1, 200, "1 2")]
    [InlineData("p 0.5; fa 0.75 0", 1 / 30.0, 200, 300, "")]
    public void Operations_and_frame_lengths_give_bar_widths_and_records(string operations, double frame, float trueWidth, float fakeWidth, string codes)
    {
        // Lifts the limit on a frame's delta above the longest case, so a 2.0 second frame
        // overshoots a 1 second animation in one step.
        engine.Time.MaximumDeltaTime = 5;
        var (control, truePro, fakePro) = Slider();
        float narrowest = float.MaxValue;
        foreach (var op in operations.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = op.Split(' ');
            float Arg(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "p": control.setProgress(Arg(1)); break;
                case "pa": control.setProgressWithAnim(Arg(1), Arg(2)); break;
                case "f": control.setFakeProgress(Arg(1)); break;
                case "fa": control.setFakeProgressWithAnim(Arg(1), Arg(2)); break;
                case "run":
                    // A Duration above 0 marks a running animation. The guard turns one that never
                    // ends into a failure instead of a hang.
                    for (int guard = 0; control.Duration > 0; guard++)
                    {
                        Assert.True(guard < 1000, "the animation does not end");
                        Frame(frame);
                        // Sampled after each frame, because a width that dips below 0 while the
                        // bar wraps would not show in the final widths.
                        narrowest = MathF.Min(narrowest, MathF.Min(truePro.SizeDelta.X, fakePro.SizeDelta.X));
                    }
                    break;
            }
            narrowest = MathF.Min(narrowest, MathF.Min(truePro.SizeDelta.X, fakePro.SizeDelta.X));
        }
        // Hidden counts as -1, so one number covers visibility and width. A preview beyond the
        // current level hides the real bar: 0.5 with a preview of 2.5 gives -1 and 200.
        Assert.Equal(trueWidth, truePro.Node.ActiveSelf ? truePro.SizeDelta.X : -1, 3);
        Assert.Equal(fakeWidth, fakePro.Node.ActiveSelf ? fakePro.SizeDelta.X : -1, 3);
        Assert.True(narrowest >= 0, "a bar went " + narrowest + " wide");
        Assert.Equal(20f, truePro.SizeDelta.Y);
        // The root id is 0 here because no case calls SetOnValueChangeEvent.
        int id = BatchCallDispatcher.GetOrAddBatchedId(control.Node);
        Assert.Equal(codes, string.Join(" ", FlushedCodes(0, id)));
    }

    [Fact]
    public void A_new_set_progress_stops_the_animation_without_a_finished_record()
    {
        var (control, truePro, _) = Slider();
        control.setProgress(0.2f);
        control.setProgressWithAnim(1, 1);
        for (int i = 0; i < 10; i++) Frame();
        Assert.True(truePro.SizeDelta.X > 80 && truePro.SizeDelta.X < 400);
        control.setProgress(0.3f);
        // These 40 frames last 1.33 seconds, longer than the whole 1 second animation, so one
        // still running would move the bar off 120 or queue its finished code.
        for (int i = 0; i < 40; i++) Frame();
        Assert.Equal(120f, truePro.SizeDelta.X, 3);
        Assert.Empty(FlushedCodes(0, BatchCallDispatcher.GetOrAddBatchedId(control.Node)));
    }

    [Fact]
    public void Value_changes_report_the_root_set_once_and_a_second_root_is_refused()
    {
        var (control, _, _) = Slider();
        var engineSlider = control.Node.AddComponent<Slider>();
        var (_, rootId) = Batched("Panel");
        var (_, otherId) = Batched("Other");
        control.SetOnValueChangeEvent(rootId);
        control.SetOnValueChangeEvent(otherId);
        Assert.True(Logged(LogLevel.Warning, "the value-change event is already set; root " + otherId + " is ignored"));
        // Three changes follow: 0.6 set directly, then 0 because 0.6 is above a half, then 1
        // because 0 is not. The records must keep that order and carry the first root.
        engineSlider.Value = 0.6f;
        control.SwitchSliderValue();
        control.SwitchSliderValue();
        Assert.Equal(1f, engineSlider.Value);
        UISliderControl.FlushData(Callback, shared);
        var r = Assert.Single(Records()).Payload;
        Assert.Equal(3, r.ReadInt16());
        r.ReadByte();
        int id = BatchCallDispatcher.GetOrAddBatchedId(control.Node);
        foreach (float value in new[] { 0.6f, 0f, 1f })
            Assert.Equal((rootId, id, 3, value), (r.ReadInt32(), r.ReadInt32(), (int)r.ReadByte(), r.ReadSingle()));
    }

    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Switching_turns_values_above_a_half_to_0_and_the_rest_to_1(float value, float switched)
    {
        var (control, _, _) = Slider();
        var engineSlider = control.Node.AddComponent<Slider>();
        engineSlider.Value = value;
        control.SwitchSliderValue();
        Assert.Equal(switched, engineSlider.Value);
    }

    [Fact]
    public void A_slider_without_its_bars_logs_and_changes_nothing()
    {
        var control = Box("Bare", 100, 100, 400, 20).AddComponent<UISliderControl>();
        control.setProgress(0.5f);
        control.setProgressWithAnim(0.9f, 1);
        control.setFakeProgressWithAnim(0.9f, 1);
        // Gives an animation started by mistake time to finish and queue a record, which the empty
        // flush below would reveal.
        for (int i = 0; i < 40; i++) Frame();
        control.SwitchSliderValue();
        control.SetOnValueChangeEvent(1);
        Assert.True(Logged(LogLevel.Error, "needs the child nodes \"truePro\" and \"fakePro\""));
        Assert.True(Logged(LogLevel.Warning, "has no slider"));
        Assert.Equal(0f, control.Duration);
        UISliderControl.FlushData(Callback, shared);
        Assert.Equal(0, shared.DataSize);
    }
}
