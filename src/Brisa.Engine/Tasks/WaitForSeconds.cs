namespace Brisa.Engine.Tasks;

/// <summary>Yielded by a task: resume once this many scaled seconds have passed (time scale 0 holds it).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
