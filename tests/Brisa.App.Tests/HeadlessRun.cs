namespace Brisa.App.Tests;

/// <summary>One run of the App without a window and without a display, long enough for the servers to answer.</summary>
public sealed class HeadlessRun
{
    public const int Frames = 150;
    private readonly Lazy<AppRun> _run = new(() => AppRun.Start(["--headless", "--frames", $"{Frames}"], withoutDisplay: true));

    public AppRun Run => _run.Value;
}
