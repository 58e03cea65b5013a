namespace Brisa.Engine.Tasks;

/// <summary>Yielded by a task: resume after the next physics step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}
