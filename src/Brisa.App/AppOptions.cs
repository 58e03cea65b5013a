using System.Globalization;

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
          --script-time-limit SECONDS
                             development run: longest one call into the scripts may run before it
                             ends with an error (default 5; 0 for none)
          --allow-programs   development run: scripts may run programs (os.execute, io.popen,
                             package.loadlib); without it those raise an error
          --script-memory-limit MB
                             most memory each script environment may hold; past it scripts get
                             "not enough memory" (default: no limit)
          --press KEY@FRAME  press KEY (R, F5, Escape, ...) in frame FRAME; KEY@FRAME-LAST holds it
                             through frame LAST; may be repeated
          --drag X,Y:X2,Y2@FRAME-LAST
                             drag with the left button from X,Y (window pixels from the bottom left)
                             to X2,Y2 from frame FRAME to LAST, released in the frame after; may be
                             repeated
          --showcase         run the engine's showcase (drawn from C#) instead of a game
          --server ADDRESS   the game server's gate (ws://host:port/ or host:port); without it the
                             App runs its own gate, game and room servers on 127.0.0.1
          --room HOST:PORT   the room server (UDP) used with --server
          --web ADDRESS      the game servers' web side (http://host:port/) used with --server
          --device NAME      simulate a device of devices.json beside the App (its screen, cut-out
                             and platform answers); Z turns it a quarter in a window run
          --help             show this text

        Exit codes: 0 done; 1 bad command line or content, or an error was logged during a
        --frames run (a script that failed to load or raised); 2 no display found.
        """;

    /// <summary>Frames per second when --fps is not given: the launcher's own rate.</summary>
    public const int DefaultFps = 30;

    /// <summary>Seconds one call into the scripts may run in a development run when --script-time-limit is not given.</summary>
    public const double DefaultScriptTimeLimitSeconds = 5;

    /// <summary>The content folder given with --content, or null for the default.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A development run: serve the game and framework scripts from loose files, show script errors, reboot on F5 or R.</summary>
    public bool LooseScripts { get; init; }

    /// <summary>The longest one call into the scripts may run (development runs), or null for no limit.</summary>
    public TimeSpan? ScriptTimeLimit { get; init; }

    /// <summary>Scripts may run programs (development runs, --allow-programs).</summary>
    public bool AllowPrograms { get; init; }

    /// <summary>Most bytes each script environment may hold (--script-memory-limit), or null for no limit.</summary>
    public long? ScriptMemoryLimit { get; init; }

    /// <summary>What the game's and the framework's scripts may do in this run.</summary>
    public Brisa.Lua.LuaEnvOptions ScriptOptions => new()
    {
        AllowPrograms = AllowPrograms, CallTimeLimit = ScriptTimeLimit, MemoryLimit = ScriptMemoryLimit,
    };

    /// <summary>The gate's WebSocket address given with --server, or null for the embedded servers.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The web side's address given with --web, or null.</summary>
    public string? WebUrl { get; init; }

    /// <summary>The room server's host and port given with --room.</summary>
    public (string Host, int Port)? Room { get; init; }

    /// <summary>Frames per second of every run, headless or windowed.</summary>
    public int Fps { get; init; } = DefaultFps;

    /// <summary>Run the engine's showcase instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>The simulated device's preset name given with --device, or null for the plain desktop.</summary>
    public string? Device { get; init; }

    /// <summary>Keys to press, each in the frame given with it.</summary>
    public IReadOnlyList<KeyPress> Presses { get; init; } = [];

    /// <summary>Pointer drags to make, each in the frames given with it.</summary>
    public IReadOnlyList<PointerDrag> Drags { get; init; } = [];

    /// <summary>Parses the arguments, or throws <see cref="ArgumentException"/> saying which one is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        int fps = DefaultFps;
        string? screenshot = null, content = null, server = null, web = null, device = null;
        (string, int)? room = null;
        double? timeLimit = null;
        long? memoryLimit = null;
        bool headless = false, help = false, scripts = false, showcase = false, programs = false;
        var presses = new List<KeyPress>();
        var drags = new List<PointerDrag>();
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
                case "--script-time-limit":
                    string seconds = ValueOf(args, ref i);
                    if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out double limit) || !(limit >= 0) || double.IsInfinity(limit))
                        throw new ArgumentException($"--script-time-limit expects a number of seconds (0 for no limit), got '{seconds}'");
                    timeLimit = limit;
                    break;
                case "--allow-programs":
                    programs = true;
                    break;
                case "--script-memory-limit":
                    string megabytes = ValueOf(args, ref i);
                    if (!long.TryParse(megabytes, NumberStyles.None, CultureInfo.InvariantCulture, out long mb) || mb is < 1 or > MaxScriptMemoryMb)
                        throw new ArgumentException($"--script-memory-limit expects a whole number of megabytes from 1 to {MaxScriptMemoryMb}, got '{megabytes}'");
                    memoryLimit = mb << 20;
                    break;
                case "--press":
                    presses.Add(KeyPress.Parse(ValueOf(args, ref i)));
                    break;
                case "--drag":
                    drags.Add(PointerDrag.Parse(ValueOf(args, ref i)));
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
                case "--web":
                    web = WebAddress(ValueOf(args, ref i));
                    break;
                case "--device":
                    device = ValueOf(args, ref i);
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
        if (web is not null && server is null)
            throw new ArgumentException("--web goes with --server; without --server the App runs its own web side");
        if (showcase && (content is not null || server is not null || scripts || memoryLimit is not null || device is not null))
            throw new ArgumentException("--showcase runs no game; it cannot be combined with --content, --scripts, --server, --script-memory-limit or --device");
        if (!scripts && timeLimit is not null)
            throw new ArgumentException("--script-time-limit applies to development runs; add --scripts");
        if (!scripts && programs)
            throw new ArgumentException("--allow-programs is a development setting; add --scripts");
        double timeLimitSeconds = timeLimit ?? DefaultScriptTimeLimitSeconds;
        return new AppOptions(frames, screenshot, headless, help)
        {
            ContentFolder = content, LooseScripts = scripts, ServerUrl = server, WebUrl = web, Room = room, Fps = fps, Showcase = showcase, Presses = presses, Drags = drags,
            ScriptTimeLimit = scripts && timeLimitSeconds > 0 ? TimeSpan.FromSeconds(timeLimitSeconds) : null,
            AllowPrograms = programs, ScriptMemoryLimit = memoryLimit, Device = device,
        };
    }

    /// <summary>The largest --script-memory-limit: a terabyte.</summary>
    private const long MaxScriptMemoryMb = 1 << 20;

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

    /// <summary>An http:// address with its port, ending in "/".</summary>
    private static string WebAddress(string value)
    {
        int scheme = value.IndexOf("://", StringComparison.Ordinal);
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
            || scheme < 0 || !NamesPort(value[(scheme + 3)..]))
            throw new ArgumentException($"--web expects http://host:port/, got '{value}'");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/";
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
