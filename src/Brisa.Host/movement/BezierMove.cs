using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>Puts its rectangle on a cubic Bézier curve at <see cref="curTime"/> (0 to 1; above 1 it wraps) after each frame's work.</summary>
[LuaBinding]
[Authorable]
public sealed class BezierMove : Behaviour
{
    [Serialized] public float curTime;
    [Serialized] public Vector2 startPos;
    [Serialized] public Vector2 controlPos1;
    [Serialized] public Vector2 controlPos2;
    [Serialized] public Vector2 endPos;

    protected override void LateUpdate()
    {
        if (curTime > 1) curTime -= MathF.Floor(curTime);
        if (Node.RectFrame is { } frame) frame.AnchoredPosition = Point(Mathf.Clamp01(curTime));
    }

    /// <summary>The curve's point at <paramref name="t"/>.</summary>
    public Vector2 Point(float t)
    {
        float u = 1 - t;
        return startPos * (u * u * u) + controlPos1 * (3 * u * u * t) + controlPos2 * (3 * u * t * t) + endPos * (t * t * t);
    }
}
