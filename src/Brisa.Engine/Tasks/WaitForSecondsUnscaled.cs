namespace Brisa.Engine.Tasks;

/// <summary>Yielded by a task: resume once this many unscaled seconds have passed.</summary>
public sealed class WaitForSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;
}
