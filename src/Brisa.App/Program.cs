/*
 * Starts the App from its command line, runs it and turns the outcome into an exit code. The
 * options are read first, then come the optional simulated device, the window unless headless, the
 * game host with its servers, and an engine that the host boots; the showcase takes a shorter path
 * with no host. Both paths end in Run, which steps frames through RunHeadless or RunWindow and
 * then quits the engine. Exit code 2 means no display was found, 1 a failed start, screenshot or
 * frame-limited run, and 0 the rest.
 */
using Brisa.App;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Loop;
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

// Looked up before the window opens, because the device's width and height replace the default 960
// by 540.
Brisa.Engine.Platform.SimulatedDevice? device = null;
if (options.Device is { } deviceName)
{
    try
    {
        device = DevicePresets.Find(DevicePresets.DefaultFile, deviceName);
    }
    catch (AppStartException e)
    {
        Console.Error.WriteLine($"brisa: {e.Message}");
        return 1;
    }
}

// Text is laid out with or without a window.
FontAtlas.Rasterizer = new RaylibGlyphRasterizer();

RaylibWindow? window = null;
if (!options.Headless)
{
    try
    {
        window = RaylibWindow.Open(new WindowSettings("Brisa", device?.Width ?? 960, device?.Height ?? 540, options.Fps, IconPng: Brisa.Engine.Platform.PlatformInfo.BuiltInIcon()));
    }
    catch (NoDisplayException e)
    {
        Console.Error.WriteLine($"brisa: no display was found ({e.Reason}).");
        Console.Error.WriteLine("Run it under a virtual display:  xvfb-run -a dotnet run --project src/Brisa.App");
        Console.Error.WriteLine("or without a window:             dotnet run --project src/Brisa.App -- --headless");
        return 2;
    }
}

// The window is null when headless, which a using statement accepts. Disposal runs inside out:
// error screen, engine, host with its servers, error record, and the window last.
using (window)
{
    using var errors = new RunErrors();
    if (options.Showcase)
    {
        using var showcase = new GameEngine(EngineOptionsFor(window, null));
        EngineShowcase.Build(showcase);
        return Run(showcase, window, options, errors);
    }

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
        // Needs the host first, since the bundle and settings folders depend on its content
        // folder.
        using var engine = new GameEngine(EngineOptionsFor(window, host));
        var simulator = device is null ? null : DeviceSimulator.Install(engine, device, window);
        try
        {
            // A failed boot returns from inside the using blocks, so the engine and the embedded
            // servers are still shut down.
            host.Boot(engine);
        }
        catch (AppStartException e)
        {
            Console.Error.WriteLine($"brisa: {e.Message}");
            return 1;
        }
        using var errorScreen = options.LooseScripts ? new ErrorScreen(engine) : null;
        if (options.LooseScripts) RebootKeys.Install(engine);
        return Run(engine, window, options, errors, simulator);
    }
}

static EngineOptions EngineOptionsFor(RaylibWindow? window, GameHost? host)
{
    // Values not set here keep the engine's defaults: the paths for the showcase, the screen size
    // without a window.
    var engineOptions = new EngineOptions();
    if (host is not null) (engineOptions.StreamingAssetsPath, engineOptions.PersistentDataPath) = (host.PackagedFolder, host.PersistentFolder);
    if (window is not null) (engineOptions.ScreenWidth, engineOptions.ScreenHeight) = (window.Width, window.Height);
    return engineOptions;
}

// The frames, then the engine's quit (onApplicationQuit) before the exit code is decided, so errors at quit count too.
static int Run(GameEngine engine, RaylibWindow? window, AppOptions options, RunErrors errors, DeviceSimulator? simulator = null)
{
    // After the first scene woke: the launcher sets its own rate as it wakes.
    engine.Time.TargetFrameRate = options.Fps;
    using var signals = new QuitSignals(engine, () => Brisa.Host.Launch.HostState.Current.InterruptScripts());
    KeyPresses.Install(engine, options.Presses);
    PointerDrags.Install(engine, options.Drags);
    bool ok = window is null ? RunHeadless(engine, options) : RunWindow(engine, window, options, simulator);
    engine.Quit();
    // No further frame will deliver what was logged during the quit, so it is handed out here,
    // before the failure check.
    Log.Deliver();
    if (!ok) return 1;
    // Logged errors decide the exit code only under a frame limit; an open-ended run that hit
    // script errors still returns 0.
    if (options.Frames is not null && errors.Failure() is { } failure)
    {
        Console.Error.WriteLine($"brisa: {failure}");
        return 1;
    }
    return 0;
}

static bool RunHeadless(GameEngine engine, AppOptions options)
{
    var pacer = new HeadlessPacer(options.Fps);
    int frame = 0;
    for (; (options.Frames is null || frame < options.Frames) && !engine.QuitRequested; frame++)
    {
        // Each step advances by a fixed time whatever the real delay: at 50 frames per second,
        // 0.02 s. The pacer then sleeps only if the frame finished early.
        engine.Step(1.0 / options.Fps);
        Log.Deliver();
        pacer.Wait();
    }
    Console.WriteLine($"brisa: ran {frame} frames headless");
    return true;
}

static bool RunWindow(GameEngine engine, RaylibWindow window, AppOptions options, DeviceSimulator? simulator)
{
    var backend = new RaylibBackend(window);
    // The cut-out goes over the finished frame, before anything reads it back.
    if (simulator is not null) backend.FrameImageReady += simulator.DrawCutout;
    Console.WriteLine($"brisa: font {Font.Default?.Name ?? "none"}");
    bool screenshotFailed = false;
    if (options.ScreenshotPath is { } shotPath)
    {
        // Subscribed after the cut-out handler, and handlers run in that order, so the screenshot
        // includes the cut-out.
        backend.FrameImageReady += _ =>
        {
            // With a limit of 120 the picture is taken when the frame count is 120; without a
            // limit the comparison with null never matches and nothing is written.
            if (engine.Time.FrameCount != options.Frames) return;
            try
            {
                // Read back through the engine's texture path, before the frame is presented.
                var image = new Texture2D(engine.Screen.Width, engine.Screen.Height) { Name = "screenshot" };
                image.ReadPixels(new Rect(0, 0, image.Width, image.Height), 0, 0);
                string full = Path.GetFullPath(shotPath);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                Brisa.Files.AtomicFile.Write(full, image.EncodeToPng());
                Console.WriteLine($"brisa: screenshot written to {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"brisa: cannot write screenshot {shotPath}: {e.Message}");
                // The exception stays inside the handler, so the run finishes normally and the
                // failure surfaces through the return value.
                screenshotFailed = true;
            }
        };
    }
    // The engine owns this loop, so log delivery hangs on the input hook; entries logged later in
    // a frame wait for the next one, or for the delivery after the quit.
    engine.Hooks.Register(FrameHook.Input, _ => Log.Deliver());
    int frames = engine.Run(backend, options.Frames ?? -1);
    Console.WriteLine($"brisa: ran {frames} frames");
    return !screenshotFailed;
}
