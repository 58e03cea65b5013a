using Brisa.App;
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
    var pacer = new HeadlessPacer(TargetFrameRate);
    int frame = 0;
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
    for (; (options.Frames is null || frame < options.Frames) && !stop.IsCancellationRequested; frame++)
    {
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

    int frame = 0;
    for (; (options.Frames is null || frame < options.Frames) && !window.CloseRequested; frame++)
    {
        var devices = window.PollDevices();
        scene.Update(frame);
        var surface = window.BeginFrame();
        scene.Draw(surface, window.MeasuredFrameRate, devices);
        if (options.ScreenshotPath is not null && frame == options.Frames - 1)
        {
            try
            {
                surface.SaveScreenshot(options.ScreenshotPath);
                Console.WriteLine($"brisa: screenshot written to {Path.GetFullPath(options.ScreenshotPath)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"brisa: cannot write screenshot {options.ScreenshotPath}: {e.Message}");
                window.EndFrame();
                return 1;
            }
        }
        window.EndFrame();
        Log.Deliver();
    }
    sprite.Dispose();
    Console.WriteLine($"brisa: ran {frame} frames");
}
return 0;
