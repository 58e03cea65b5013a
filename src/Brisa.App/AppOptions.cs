namespace Brisa.App;

/// <summary>The App's command line.</summary>
public sealed record AppOptions(int? Frames, string? ScreenshotPath, bool Headless, bool ShowHelp)
{
    public const string Usage = """
        Usage: dotnet run --project src/Brisa.App -- [options]

          --frames N         run N frames, then exit with code 0
          --screenshot PATH  write the last frame to PATH (.png); needs --frames
          --headless         run without a window (nothing is drawn)
          --help             show this text

        Exit codes: 0 done, 1 bad command line or content, 2 no display found.
        """;

    /// <summary>Parses the arguments, or throws <see cref="ArgumentException"/> saying which one is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        bool headless = false, help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--frames":
                    string count = ValueOf(args, ref i);
                    if (!int.TryParse(count, out int n) || n < 1)
                        throw new ArgumentException($"--frames expects a whole number of at least 1, got '{count}'");
                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = ValueOf(args, ref i);
                    if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new ArgumentException($"--screenshot expects a .png path, got '{screenshot}'");
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        if (screenshot is not null && headless)
            throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless");
        if (screenshot is not null && frames is null)
            throw new ArgumentException("--screenshot needs --frames N to know which frame is the last");
        return new AppOptions(frames, screenshot, headless, help);
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
