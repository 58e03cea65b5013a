namespace Brisa.App;

/// <summary>The App's command line.</summary>
public sealed record AppOptions(int? Frames, string? ScreenshotPath, bool Headless, bool ShowHelp)
{
    public const string Usage = """
        Usage: dotnet run --project src/Brisa.App -- [options]

          --frames N         run N frames, then exit with code 0
          --screenshot PATH  write the last frame to PATH (.png); needs --frames
          --headless         run without a window (nothing is drawn)
          --content DIR      the content folder (bundles.json, game/, framework/, assets/);
                             default: content/ of the repository the App was built from
          --scripts          run the loose .lua files of the content folder; F5 or R reboots with edited code
          --server ADDRESS   the game server's gate (ws://host:port/ or host:port); without it the
                             App runs its own gate, game and room servers on 127.0.0.1
          --room HOST:PORT   the room server (UDP) used with --server
          --help             show this text

        Exit codes: 0 done, 1 bad command line or content, 2 no display found.
        """;

    /// <summary>The content folder given with --content, or null for the default.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Serve the game and framework scripts from loose files.</summary>
    public bool LooseScripts { get; init; }

    /// <summary>The gate's WebSocket address given with --server, or null for the embedded servers.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The room server's host and port given with --room.</summary>
    public (string Host, int Port)? Room { get; init; }

    /// <summary>Parses the arguments, or throws <see cref="ArgumentException"/> saying which one is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null, content = null, server = null;
        (string, int)? room = null;
        bool headless = false, help = false, scripts = false;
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
                case "--content":
                    content = ValueOf(args, ref i);
                    break;
                case "--scripts":
                    scripts = true;
                    break;
                case "--server":
                    server = GateUrl(ValueOf(args, ref i));
                    break;
                case "--room":
                    room = HostAndPort("--room", ValueOf(args, ref i));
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
        if (room is not null && server is null)
            throw new ArgumentException("--room goes with --server; without --server the App runs its own room server");
        return new AppOptions(frames, screenshot, headless, help) { ContentFolder = content, LooseScripts = scripts, ServerUrl = server, Room = room };
    }

    /// <summary>"host:port" or a ws:// address, as the WebSocket address the session connects to.</summary>
    private static string GateUrl(string value)
    {
        string url = value.Contains("://") ? value : $"ws://{value}/";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss") || uri.Port <= 0 || uri.Host.Length == 0)
            throw new ArgumentException($"--server expects ws://host:port/ or host:port, got '{value}'");
        return uri.ToString();
    }

    private static (string, int) HostAndPort(string option, string value)
    {
        int colon = value.LastIndexOf(':');
        // The room session connects to a numeric address; it resolves no names.
        if (colon <= 0 || !System.Net.IPAddress.TryParse(value[..colon], out _) || !int.TryParse(value[(colon + 1)..], out int port) || port is < 1 or > 65535)
            throw new ArgumentException($"{option} expects a numeric IP address and a port (host:port), got '{value}'");
        return (value[..colon], port);
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
