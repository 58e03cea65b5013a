using Brisa.App;
using Brisa.Engine;
using Brisa.Engine.Loop;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Raylib.Rendering;
using Brisa.Engine.Raylib.Window;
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

// Text is laid out with or without a window.
FontAtlas.Rasterizer = new RaylibGlyphRasterizer();

RaylibWindow? window = null;
if (!options.Headless)
{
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
}

using (window)
{
    GameHost host;
    try
    {
        host = GameHost.Start(options);
    }
    catch (AppStartException e)
    {
        Console.Error.WriteLine($"brisa: {e.Message}");
        return 1;
    }
    using (host)
    {
        var engineOptions = new EngineOptions { StreamingAssetsPath = host.PackagedFolder };
        if (window is not null) (engineOptions.ScreenWidth, engineOptions.ScreenHeight) = (window.Width, window.Height);
        using var engine = new GameEngine(engineOptions);
        engine.Time.TargetFrameRate = TargetFrameRate;
        try
        {
            host.Boot(engine);
        }
        catch (AppStartException e)
        {
            Console.Error.WriteLine($"brisa: {e.Message}");
            return 1;
        }
        DemoScene.Build(engine);
        return window is null ? RunHeadless(engine, options) : RunWindow(engine, window, options);
    }
}

static int RunHeadless(GameEngine engine, AppOptions options)
{
    var pacer = new HeadlessPacer(TargetFrameRate);
    int frame = 0;
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
    for (; (options.Frames is null || frame < options.Frames) && !stop.IsCancellationRequested; frame++)
    {
        engine.Step(1.0 / TargetFrameRate);
        Log.Deliver();
        pacer.Wait();
    }
    Console.WriteLine($"brisa: ran {frame} frames headless");
    return 0;
}

static int RunWindow(GameEngine engine, RaylibWindow window, AppOptions options)
{
    var backend = new RaylibBackend(window);
    Console.WriteLine($"brisa: font {Font.Default?.Name ?? "none"}");
    bool screenshotFailed = false;
    if (options.ScreenshotPath is { } shotPath)
    {
        backend.FrameImageReady += _ =>
        {
            if (engine.Time.FrameCount != options.Frames) return;
            try
            {
                // Read back through the engine's texture path, before the frame is presented.
                var image = new Texture2D(engine.Screen.Width, engine.Screen.Height) { Name = "screenshot" };
                image.ReadPixels(new Rect(0, 0, image.Width, image.Height), 0, 0);
                string full = Path.GetFullPath(shotPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, image.EncodeToPng());
                Console.WriteLine($"brisa: screenshot written to {full}");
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
    Log.Deliver();
    if (screenshotFailed) return 1;
    Console.WriteLine($"brisa: ran {frames} frames");
    return 0;
}
