using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;

namespace Brisa.Host.UI;

/// <summary>
/// A progress bar of two filled bars, the real one ("truePro") and a preview ("fakePro"), each as wide as its
/// fraction of the node's own width. Either bar can be animated over a duration; past the end it wraps (rounds or
/// levels) and each wrap, the end of an animation and changes of the node's engine slider are queued for the
/// scripts' <see cref="FlushData"/>. The scripts drive it through the native module <see cref="LuaopenUISlider"/>.
/// </summary>
[Authorable]
public sealed partial class UISliderControl : Behaviour
{
    public const byte SLIDER_ANIM_EVENT_OVERROUND = 1, SLIDER_ANIM_EVENT_FINISHED = 2, SLIDER_ON_VALUE_CHANGE = 3;

    /// <summary>Names of the bars' child nodes.</summary>
    public const string TrueBarName = "truePro", FakeBarName = "fakePro";

    /// <summary>Source tag written after the count.</summary>
    const byte SourceTag = 5;

    RectFrame? __trueProTrans, __fakeProTrans;
    Vector2 bgSize;
    float duration, speedPerSecond;
    float curProgress, fakeProgress;
    bool isAnimSetTrueProgress;
    bool isSetSliderEvent;
    SceneNode? root;

    // The animated bar's position in fractions of the full width (whole rounds included) and where it ends.
    float animPosition, animTarget;

    static PendingRecords sliderAnimEvents => HostState.Current.UI.SliderEvents;

    /// <summary>The real progress last set.</summary>
    public float CurProgress => curProgress;

    /// <summary>Seconds left of the running animation; 0 when none runs.</summary>
    public float Duration => duration;

    /// <summary>The full width of a bar: the node's own width.</summary>
    public float FullWidth => bgSize.X;

    protected override void Awake() => bgSize = Node.EnsureRectFrame().Rect.Size;

    /// <summary>Finds and caches the two bars; false (logged) when the node lacks one.</summary>
    bool FindBars()
    {
        __trueProTrans ??= Bar(TrueBarName);
        __fakeProTrans ??= Bar(FakeBarName);
        if (__trueProTrans is not null && __fakeProTrans is not null) return true;
        Log.Error("UISliderControl on '" + Node.Path + "' needs the child nodes \"" + TrueBarName + "\" and \"" + FakeBarName + "\" with rectangles; the call is ignored");
        return false;
    }

    RectFrame? Bar(string name)
    {
        foreach (var child in Node.Children)
            if (child.Name == name && child.RectFrame is { } r) return r;
        return null;
    }

    /// <summary>Shows the real bar at <paramref name="p"/> of the full width, hides the preview and stops any animation.</summary>
    public void setProgress(float p)
    {
        if (!FindBars()) return;
        duration = 0;
        curProgress = p;
        __trueProTrans!.Node.SetActive(true);
        __fakeProTrans!.Node.SetActive(false);
        __trueProTrans.SizeDelta = new Vector2(Width(p), bgSize.Y);
    }

    /// <summary>Moves the real bar from where it shows to <paramref name="p"/> in <paramref name="d"/> seconds; d ≤ 0 sets it at once.</summary>
    public void setProgressWithAnim(float p, float d)
    {
        if (!(d > 0))
        {
            setProgress(p);
            return;
        }
        if (!FindBars()) return;
        __trueProTrans!.Node.SetActive(true);
        __fakeProTrans!.Node.SetActive(false);
        isAnimSetTrueProgress = true;
        Start(ShownFraction(__trueProTrans), p, d);
        curProgress = p;
    }

    /// <summary>Shows the preview bar at <paramref name="f"/>; past the end the real bar hides and the preview shows the remainder.</summary>
    public void setFakeProgress(float f)
    {
        if (!FindBars()) return;
        __fakeProTrans!.Node.SetActive(true);
        float full = bgSize.X, w = Width(f);
        if (w > full)
        {
            __trueProTrans!.Node.SetActive(false);
            w = WrappedWidth(w);
        }
        __fakeProTrans.SizeDelta = new Vector2(w, __fakeProTrans.SizeDelta.Y);
    }

    /// <summary>Moves the preview bar from the real bar's width to <paramref name="f"/> in <paramref name="d"/> seconds; d ≤ 0 sets it at once.</summary>
    public void setFakeProgressWithAnim(float f, float d)
    {
        fakeProgress = f;
        if (!(d > 0))
        {
            duration = 0;
            setFakeProgress(f);
            return;
        }
        if (!FindBars()) return;
        __fakeProTrans!.Node.SetActive(true);
        float from = ShownFraction(__trueProTrans!);
        __fakeProTrans.SizeDelta = new Vector2(from * bgSize.X, __fakeProTrans.SizeDelta.Y);
        isAnimSetTrueProgress = false;
        Start(from, f, d);
    }

    void Start(float from, float to, float d)
    {
        animPosition = from;
        animTarget = to;
        duration = d;
        speedPerSecond = (to - from) / d;
    }

    float ShownFraction(RectFrame bar) => bgSize.X > 0 ? bar.SizeDelta.X / bgSize.X : 0;

    float Width(float fraction) => MathF.Max(0, bgSize.X * fraction);

    /// <summary>A width past the full one as what is left of its last round (a whole round shows full).</summary>
    float WrappedWidth(float w)
    {
        float full = bgSize.X;
        float rest = w % full;
        return rest == 0 ? full : rest;
    }

    protected override void Update()
    {
        if (duration > 0) Step(Engine.Time.DeltaTime);
    }

    /// <summary>Advances the running animation by <paramref name="frameTime"/> seconds.</summary>
    internal void Step(float frameTime)
    {
        if (duration <= 0 || !FindBars()) return;
        float s = MathF.Min(frameTime, duration);
        duration -= frameTime;
        float before = animPosition;
        // The last step lands on the target itself, whatever the frame length and the rounding on the way.
        animPosition = duration <= 0 ? animTarget : Toward(animPosition + s * speedPerSecond);
        for (int round = Rounds(animPosition) - Rounds(before); round > 0; round--) Queue(SLIDER_ANIM_EVENT_OVERROUND);
        if (isAnimSetTrueProgress) ShowAnimatedTrueBar();
        else ShowAnimatedFakeBar();
        if (duration <= 0)
        {
            duration = 0;
            if (!isAnimSetTrueProgress) setFakeProgress(fakeProgress);
            Queue(SLIDER_ANIM_EVENT_FINISHED);
        }
    }

    /// <summary>The position held short of the target, so rounding on the way never passes an end the target does not.</summary>
    float Toward(float position) => speedPerSecond >= 0 ? MathF.Min(position, animTarget) : MathF.Max(position, animTarget);

    /// <summary>Rounds completed below <paramref name="position"/>: ends it went past (reaching an end exactly is no wrap).</summary>
    static int Rounds(float position) => position > 1 ? (int)MathF.Ceiling(position) - 1 : 0;

    void ShowAnimatedTrueBar()
    {
        float w = Width(animPosition);
        if (animPosition > 1) w = WrappedWidth(w);
        __trueProTrans!.SizeDelta = new Vector2(w, bgSize.Y);
    }

    void ShowAnimatedFakeBar()
    {
        float w = Width(animPosition);
        if (animPosition > 1)
        {
            __trueProTrans!.Node.SetActive(false);
            w = WrappedWidth(w);
        }
        __fakeProTrans!.SizeDelta = new Vector2(w, __fakeProTrans.SizeDelta.Y);
    }

    /// <summary>
    /// Reports each change of the node's engine slider, with <paramref name="rootBatchId"/> as the events' root.
    /// The hook is installed once; a later call is refused with a warning.
    /// </summary>
    public void SetOnValueChangeEvent(int rootBatchId)
    {
        if (isSetSliderEvent)
        {
            Log.Warning("UISliderControl on '" + Node.Path + "': the value-change event is already set; root " + rootBatchId + " is ignored");
            return;
        }
        var slider = GetComponent<Slider>();
        if (slider is null)
        {
            Log.Warning("UISliderControl on '" + Node.Path + "' has no slider; no value-change event is set");
            return;
        }
        root = BatchCallDispatcher.TryGetBatchedSceneNode(rootBatchId)?.GetSceneNode();
        if (root is null) Log.Warning("UISliderControl on '" + Node.Path + "': root batch id " + rootBatchId + " is not registered; its events report root 0");
        isSetSliderEvent = true;
        slider.OnValueChanged.AddListener(v => Queue(SLIDER_ON_VALUE_CHANGE, v));
    }

    /// <summary>The engine slider's value becomes 0 when it is above 0.5, else 1.</summary>
    public void SwitchSliderValue()
    {
        if (GetComponent<Slider>() is not { } slider)
        {
            Log.Warning("UISliderControl on '" + Node.Path + "' has no slider to switch");
            return;
        }
        slider.Value = slider.Value > 0.5f ? 0 : 1;
    }

    void Queue(byte code, float value = 0)
    {
        int id = BatchCallDispatcher.GetOrAddBatchedId(Node);
        if (sliderAnimEvents.Begin(id) is not { } w) return;
        // Without a root (the value-change event was never set, or its node went) the root reads 0, "none".
        w.Write(EngineObject.IsGone(root) ? 0 : BatchCallDispatcher.GetOrAddBatchedId(root!));
        w.Write(id);
        w.Write(code);
        if (code == SLIDER_ON_VALUE_CHANGE) w.Write(value);
        else w.Write(0);
    }

    /// <summary>Writes the queued slider events as one event record (count, the byte 5, the records) and forgets them; nothing queued writes nothing.</summary>
    public static void FlushData(int callbackId, SerializeWriter serializer)
    {
        var events = sliderAnimEvents;
        events.DropStale();
        if (events.DataSize == 0) return;
        EventRecord.WriteHeader(serializer, 3 + events.DataSize, callbackId);
        serializer.Write((short)events.Count);
        serializer.Write(SourceTag);
        events.CopyTo(serializer);
        events.Clear();
    }
}
