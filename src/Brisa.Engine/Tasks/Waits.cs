namespace Brisa.Engine.Tasks;

/// <summary>Yielded by a task: resume once this many scaled seconds have passed (time scale 0 holds it).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a task: resume once this many unscaled seconds have passed.</summary>
public sealed class WaitForSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a task: resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a task: resume after the next physics step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Yielded by a task: resume on the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
