namespace Brisa.Host.Tests.Net.Room;

/// <summary>
/// Room and KCP link tests run alone: the component's Instance is process-wide, stepping the engine
/// hands out the process-wide log queue, which other tests read for their own warnings, and the
/// lossy-link runs are heavy enough to upset other tests' timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RoomCollection
{
    public const string Name = "room session";
}
