namespace Brisa.App;

/// <summary>The App's command line.</summary>
public sealed record AppOptions(int? Frames, string? ScreenshotPath, bool Headless, bool ShowHelp)
{
    public const string Usage = """
        Usage: dotnet run --project src/Brisa.App -- [options]

          --frames N         run N frames (N / fps seconds of game time), then exit
          --fps N            frames per second, with and without a window (default 30)
          --screenshot PATH  write the last frame to PATH (.png); needs --frames
          --headless         run without a window (nothing is drawn)
          --content DIR      the game's content folder (game/MainNew.lua at least); default:
                             content/ above the working folder or the App
          --scripts          development run: the loose .lua files of the content folder, script
                             errors drawn over the game, F5 or R reboots with edited code
          --press KEY@FRAME  press KEY (R, F5, Escape, ...) in frame FRAME; KEY@FRAME-LAST holds it
                             through frame LAST; may be repeated
          --showcase         run the engine's showcase (drawn from C#) instead of a game
          --server ADDRESS   the game server's gate (ws://host:port/ or host:port); without it the
                             App runs its own gate, game and room servers on 127.0.0.1
          --room HOST:PORT   the room server (UDP) used with --server
          --help             show this text

        Exit codes: 0 done; 1 bad command line or content, or an error was logged during a
        --frames run (a script that failed to load or raised); 2 no display found.
        """;

    /// <summary>Frames per second when --fps is not given: the launcher's own rate.</summary>
    public const int DefaultFps = 30;

    /// <summary>The content folder given with --content, or null for the default.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A development run: serve the game and framework scripts from loose files, show script errors, reboot on F5 or R.</summary>
    public bool LooseScripts { get; init; }

    /// <summary>The gate's WebSocket address given with --server, or null for the embedded servers.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The room server's host and port given with --room.</summary>
    public (string Host, int Port)? Room { get; init; }

    /// <summary>Frames per second of every run, headless or windowed.</summary>
    public int Fps { get; init; } = DefaultFps;

    /// <summary>Run the engine's showcase instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Keys to press, each in the frame given with it.</summary>
    public IReadOnlyList<KeyPress> Presses { get; init; } = [];

    /// <summary>Parses the arguments, or throws <see cref="ArgumentException"/> saying which one is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        int fps = DefaultFps;
        string? screenshot = null, content = null, server = null;
        (string, int)? room = null;
        bool headless = false, help = false, scripts = false, showcase = false;
        var presses = new List<KeyPress>();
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
                case "--fps":
                    string rate = ValueOf(args, ref i);
                    if (!int.TryParse(rate, out fps) || fps is < 1 or > 1000)
                        throw new ArgumentException($"--fps expects a whole number from 1 to 1000, got '{rate}'");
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
                case "--press":
                    presses.Add(KeyPress.Parse(ValueOf(args, ref i)));
                    break;
                case "--showcase":
                    showcase = true;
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
        if (showcase && (content is not null || server is not null || scripts))
            throw new ArgumentException("--showcase runs no game; it cannot be combined with --content, --scripts or --server");
        return new AppOptions(frames, screenshot, headless, help)
        {
            ContentFolder = content, LooseScripts = scripts, ServerUrl = server, Room = room, Fps = fps, Showcase = showcase, Presses = presses,
        };
    }

    /// <summary>"host:port" or a ws:// address with its port, as the WebSocket address the session connects to.</summary>
    private static string GateUrl(string value)
    {
        int scheme = value.IndexOf("://", StringComparison.Ordinal);
        string url = scheme >= 0 ? value : $"ws://{value}/";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss") || uri.Port <= 0 || uri.Host.Length == 0)
            throw new ArgumentException($"--server expects ws://host:port/ or host:port, got '{value}'");
        // Uri fills in the scheme's port (80, 443) when none is written; a development gate is never there.
        if (!NamesPort(scheme >= 0 ? value[(scheme + 3)..] : value))
            throw new ArgumentException($"--server needs a port (ws://host:port/ or host:port), got '{value}'");
        return uri.ToString();
    }

    /// <summary>Whether the authority at the start of <paramref name="rest"/> ("host:port/…", "[::1]:port") writes a port.</summary>
    private static bool NamesPort(string rest)
    {
        int end = rest.IndexOfAny(['/', '?', '#']);
        string authority = end < 0 ? rest : rest[..end];
        int colon = authority.LastIndexOf(':');
        return colon > authority.LastIndexOf(']') && colon < authority.Length - 1;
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
