namespace Brisa.Host.Tests.Net.Room;

/// <summary>
/// Room session tests run alone: the component's Instance is process-wide, and stepping the engine
/// hands out the process-wide log queue, which other tests read for their own warnings.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RoomCollection
{
    public const string Name = "room session";
}
