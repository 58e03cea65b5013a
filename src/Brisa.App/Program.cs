using Brisa.App;
using Brisa.Engine;
using Brisa.Engine.Loop;
using Brisa.Engine.Logging;
using Brisa.Engine.Rendering;
using Brisa.Engine.Window;

AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"brisa: {e.Message}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 1;
}

if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

const int TargetFrameRate = 60;

if (options.Headless)
{
    using var headless = new Engine();
    headless.Time.TargetFrameRate = TargetFrameRate;
    var pacer = new HeadlessPacer(TargetFrameRate);
    int frame = 0;
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
    for (; (options.Frames is null || frame < options.Frames) && !stop.IsCancellationRequested; frame++)
    {
        headless.Step(1.0 / TargetFrameRate);
        Log.Deliver();
        pacer.Wait();
    }
    Console.WriteLine($"brisa: ran {frame} frames headless");
    return 0;
}

RaylibWindow window;
try
{
    window = RaylibWindow.Open(new WindowSettings("Brisa", 960, 540, TargetFrameRate));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine($"brisa: no display was found ({e.Reason}).");
    Console.Error.WriteLine("Run it under a virtual display:  xvfb-run -a dotnet run --project src/Brisa.App");
    Console.Error.WriteLine("or without a window:             dotnet run --project src/Brisa.App -- --headless");
    return 2;
}

using (window)
{
    string spritePath = Path.Combine(AppContext.BaseDirectory, "content", "assets", "textures", "demo-ball.png");
    ITexture sprite;
    try
    {
        sprite = window.Resources.LoadTexture(File.ReadAllBytes(spritePath));
    }
    catch (Exception e) when (e is IOException or InvalidDataException)
    {
        Console.Error.WriteLine($"brisa: cannot load sprite texture {spritePath}: {e.Message}");
        return 1;
    }

    using var font = CjkFontLoader.Load(window.Resources, DemoScene.TitleSize, DemoScene.Title + "FPS帧");
    Console.WriteLine($"brisa: font {font.Source} ({font.GlyphCount} glyphs)");
    var scene = new DemoScene(sprite, font);

    using var engine = new Engine();
    engine.Time.TargetFrameRate = TargetFrameRate;
    var backend = new RaylibBackend(window);
    engine.Hooks.Register(FrameHook.OverlayRender, e =>
    {
        scene.Update(e.Time.FrameCount - 1);
        scene.Draw(backend.Surface!, window.MeasuredFrameRate, backend.Devices);
    });
    bool screenshotFailed = false;
    if (options.ScreenshotPath is { } shotPath)
    {
        backend.FrameImageReady += surface =>
        {
            if (engine.Time.FrameCount != options.Frames) return;
            try
            {
                surface.SaveScreenshot(shotPath);
                Console.WriteLine($"brisa: screenshot written to {Path.GetFullPath(shotPath)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"brisa: cannot write screenshot {shotPath}: {e.Message}");
                screenshotFailed = true;
            }
        };
    }
    engine.Hooks.Register(FrameHook.Input, _ => Log.Deliver());
    int frames = engine.Run(backend, options.Frames ?? -1);
    sprite.Dispose();
    if (screenshotFailed) return 1;
    Console.WriteLine($"brisa: ran {frames} frames");
}
return 0;
