namespace Brisa.Host.Tests.Net.Session;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SessionCollection
{
    /// <summary>Tests of the process-wide sessions and the process-wide fixed-key switch run one at a time.</summary>
    public const string Name = "process-wide sessions";
}
