using Brisa.Engine.Serialization;

namespace Brisa.Engine.Maths;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
public struct Keyframe
{
    [Serialized] public float Time;
    [Serialized] public float Value;
    [Serialized] public float InTangent;
    [Serialized] public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
