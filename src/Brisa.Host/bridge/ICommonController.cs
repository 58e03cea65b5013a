namespace Brisa.Host.Bridge;

/// <summary>A component's table of commands keyed by command hash.</summary>
public interface ICommonController
{
    /// <summary>Builds the command table.</summary>
    void Initialize();

    /// <summary>Runs the command <paramref name="hash"/> with <paramref name="argc"/> arguments from <paramref name="offset"/>.</summary>
    void CommonControl(uint hash, float[] args, int offset, int argc);

    /// <summary>Entries in the table.</summary>
    int Count { get; }

    uint GetHashByIndex(int i);

    CommonControlDelegate GetControlDelegeteByIndex(int i);
}
