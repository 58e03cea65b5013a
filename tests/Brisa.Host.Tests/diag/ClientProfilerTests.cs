using Unique;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class ClientProfilerTests
{
    [Theory]
    [InlineData("E", 0)]
    [InlineData("BE", 0)]
    [InlineData("BBE", 1)]
    [InlineData("BEEB", 1)]
    public void Depth_follows_begins_and_ends_and_never_goes_below_zero(string calls, int depth)
    {
        while (ClientProfiler.SampleDepth > 0) ClientProfiler.EndSample();
        foreach (var call in calls)
            if (call == 'B') ClientProfiler.BeginSample("s");
            else ClientProfiler.EndSample();
        Assert.Equal(depth, ClientProfiler.SampleDepth);
        while (ClientProfiler.SampleDepth > 0) ClientProfiler.EndSample();
    }

    [Fact]
    public void A_numbered_sample_records_its_name_and_an_absent_name_as_empty()
    {
        ClientProfiler.BeginSample(7, "draw");
        ClientProfiler.BeginSample(8, null);
        ClientProfiler.EndSample();
        ClientProfiler.EndSample();
        Assert.Equal(("draw", ""), (ClientProfiler.NameOf(7), ClientProfiler.NameOf(8)));
    }
}
