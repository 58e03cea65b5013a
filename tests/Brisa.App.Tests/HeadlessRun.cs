namespace Brisa.App.Tests;

/// <summary>
/// One run of the App without a window and without a display, long enough for the servers to answer; the hero
/// swings its arm at <see cref="Swings"/> (Space) and walks in between (Right held).
/// </summary>
public sealed class HeadlessRun
{
    public const int Frames = 150;
    public static readonly int[] Swings = [40, 100];
    private readonly Lazy<AppRun> _run = new(() => AppRun.Start(
        ["--headless", "--frames", $"{Frames}", .. Swings.SelectMany(f => new[] { "--press", $"Space@{f}" }), "--press", "Right@60-80"], withoutDisplay: true));

    public AppRun Run => _run.Value;
}
