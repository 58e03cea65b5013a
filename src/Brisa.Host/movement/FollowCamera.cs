using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// Keeps its camera on a target's "Skin" child at <see cref="relativePos"/>: a timed transition after
/// <see cref="SetTarget"/>, then smoothed following, with an optional noise shake.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class FollowCamera : Behaviour
{
    /// <summary>Share of the remaining distance covered per second of smoothed following.</summary>
    const float FollowRate = 5f;

    public SceneNode? target;
    [Serialized] public Vector3 relativePos;
    public Vector3 lastPos;
    public double lastSetTargetTime;
    /// <summary>Length of the running transition in seconds; −1 when none runs.</summary>
    public float curveTime = -1;
    public float shakeAmount;
    public float shakePeriod;

    /// <summary>The live follow camera, or null.</summary>
    public static FollowCamera? Instance { get => HostState.Current.FollowCamera; private set => HostState.Current.FollowCamera = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Follows the "Skin" child of <paramref name="node"/> (the node itself when it has none), moving there from
    /// the camera's position in <paramref name="time"/> seconds; nothing stops the following.
    /// </summary>
    public void SetTarget(SceneNode? node, float time)
    {
        // Kept without the offset, which every frame adds back: the transition starts where the camera is.
        lastPos = Transform.Position - relativePos;
        lastSetTargetTime = Engine.Time.Time;
        curveTime = time;
        target = node?.FindChild("Skin");
        if (node is not null && target is null)
        {
            Log.Warning("FollowCamera: '" + node.Path + "' has no child named \"Skin\"; following the node itself");
            target = node;
        }
    }

    /// <summary>Shakes the camera by up to <paramref name="amount"/> at <paramref name="period"/>; an amount of 0 stops it.</summary>
    public void Shake(float amount, float period)
    {
        shakeAmount = amount;
        shakePeriod = period;
    }

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        double now = Engine.Time.Time;
        var goal = target.Transform.Position;
        if (curveTime > 0)
        {
            float t = (float)((now - lastSetTargetTime) / curveTime);
            // The end of the transition is the target itself, not an interpolation that may round short of it.
            var position = t >= 1 ? goal : Vector3.Lerp(lastPos, goal, t);
            if (t > 1) curveTime = -1;
            Transform.Position = position + relativePos;
            return;
        }
        // Clamped: a long frame (above 1 / FollowRate seconds) must land on the goal, not past it.
        float share = Mathf.Clamp01(Engine.Time.DeltaTime * FollowRate);
        var next = Vector3.Lerp(Transform.Position, goal + relativePos, share);
        if (shakeAmount > 0)
        {
            float phase = (float)now * shakePeriod;
            float noiseA = PerlinNoise.Sample(0.5f, phase), noiseB = PerlinNoise.Sample(phase, 0.5f);
            next += new Vector3((2 * noiseA - 1) * shakeAmount, (2 * noiseB - 1) * shakeAmount, 0);
        }
        Transform.Position = next;
    }
}
