namespace Brisa.Engine.Tasks;

/// <summary>Yielded by a task: resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
