namespace Brisa.Engine.Maths;

/// <summary>How an <see cref="AnimationCurve"/> continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest key.</summary>
    Clamp,
    /// <summary>Repeats the keyed span.</summary>
    Loop,
    /// <summary>Plays the keyed span forwards, then backwards, and so on.</summary>
    PingPong,
}
