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

    /// <summary>
    /// What kind of fault this is, to tell findings apart in a long run: the exception's type and the first method
    /// of the host it passed through (or the fuzz target whose check it broke), or the allocation bound.
    /// </summary>
    public string Kind
    {
        get
        {
            if (InnerException is not { } cause)
                return "allocation above the bound";
            var ours = new System.Diagnostics.StackTrace(cause).GetFrames().Select(f => f.GetMethod())
                .Where(m => m?.DeclaringType?.Assembly.GetName().Name?.StartsWith("Brisa", StringComparison.Ordinal) == true).ToList();
            var decoder = ours.FirstOrDefault(m => m!.DeclaringType!.Assembly != typeof(FuzzFindingException).Assembly);
            return cause.GetType().FullName + (decoder is not null ? " at " + decoder.DeclaringType!.FullName + "." + decoder.Name
                : ours.Count > 0 ? " in the check of " + ours[0]!.DeclaringType!.Name : "");
        }
    }
}
