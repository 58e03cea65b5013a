namespace Brisa.DevServers.Fuzz;

/// <summary>A case that failed: the target, the run's seed, the case number and the input, with what went wrong.</summary>
public sealed class FuzzFindingException(string target, int seed, long caseNumber, byte[] input, string what, Exception? cause = null)
    : Exception($"fuzz finding in {target} (seed {seed}, case {caseNumber}): {what}\ninput ({input.Length} bytes): {Convert.ToHexString(input)}", cause)
{
    public string Target => target;
    public int Seed => seed;
    /// <summary>The case's number in its run; -1 for a replayed input, seed index for a refused seed.</summary>
    public long Case => caseNumber;
    public byte[] Input => input;
}
