namespace Brisa.Host.Tests.Net.Session;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoadCollection
{
    /// <summary>Load runs go alone, so that the threads the process adds meanwhile are theirs.</summary>
    public const string Name = "load runs";
}
