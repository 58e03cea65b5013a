using Brisa.DevServers.Room;
using Brisa.DevServers.Session;
using Brisa.Engine.Logging;
using Brisa.Host.Launch;

namespace Brisa.App;

/// <summary>
/// What the App runs beside the engine: the game servers (its own on 127.0.0.1 unless an address was given),
/// their addresses handed to the scripts, and the host's first scene built from the content folder.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Seconds between the embedded game server's "onServerTick" pushes: often enough to see it live.</summary>
    public const double PushSeconds = 1;

    private readonly EmbeddedServers? _servers;
    private readonly RoomServer? _room;

    private GameHost(AppOptions options, string content)
    {
        ContentFolder = content;
        LooseScripts = options.LooseScripts;
        ScriptOptions = options.ScriptOptions;
        if (options.ServerUrl is { } gate)
        {
            ServerAddresses.GateUrl = gate;
            ServerAddresses.WebUrl = options.WebUrl;
            (ServerAddresses.RoomHost, ServerAddresses.RoomPort) = options.Room is { } r ? (r.Host, r.Port) : (null, 0);
            Console.WriteLine($"brisa: game server gate {gate}" + (options.Room is { } room ? $", room {room.Host}:{room.Port}" : ", no room server"));
            return;
        }
        _servers = EmbeddedServers.Start(new EmbeddedServerOptions { GatePort = 0, GamePort = 0, PushSeconds = PushSeconds });
        try
        {
            _room = new RoomServer(port: 0);
            _room.Start();
        }
        catch
        {
            _servers.Dispose();
            throw;
        }
        ServerAddresses.GateUrl = _servers.GateUrl;
        ServerAddresses.WebUrl = _servers.WebUrl;
        ServerAddresses.RoomHost = _room.LocalEndPoint.Address.ToString();
        ServerAddresses.RoomPort = _room.LocalEndPoint.Port;
        Console.WriteLine($"brisa: embedded servers: gate {_servers.GateUrl}, game {_servers.GameUrl}, web {_servers.WebUrl}, room udp {_room.LocalEndPoint}");
    }

    /// <summary>The content folder the host builds its bundles and scripts from.</summary>
    public string ContentFolder { get; }

    /// <summary>
    /// Where the bundles of <see cref="ContentFolder"/> are built: a folder per content folder, so that switching
    /// --content never serves bundles built from another one.
    /// </summary>
    public string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "PackagedAssets", ContentKey);

    /// <summary>
    /// The game's writable folder (its stored settings among the rest), one per content folder, so that a choice
    /// one game stores is never read by another.
    /// </summary>
    public string PersistentFolder => Path.Combine(new Brisa.Engine.EngineOptions().PersistentDataPath, "games", $"{Path.GetFileName(ContentFolder)}-{ContentKey}");

    /// <summary>Twelve hex digits of the content folder's path, the same for every run from it.</summary>
    private string ContentKey => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(ContentFolder)))[..12];

    /// <summary>Whether the scripts are read from loose files.</summary>
    public bool LooseScripts { get; }

    /// <summary>What the scripts may do: programs, the time limit per call, the memory limit.</summary>
    public Brisa.Lua.LuaEnvOptions ScriptOptions { get; }

    /// <summary>Finds the content folder and starts the servers; throws <see cref="AppStartException"/> saying what is missing.</summary>
    public static GameHost Start(AppOptions options)
    {
        string content = FindContent(options.ContentFolder);
        try
        {
            return new GameHost(options, content);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            throw new AppStartException($"the embedded game servers could not open loopback ports: {e.Message}. Free a port or pass --server ADDRESS.");
        }
    }

    /// <summary>Builds missing or stale bundles (one progress line each) and the host's first scene on <paramref name="engine"/>.</summary>
    public HostBootstrap Boot(Brisa.Engine.GameEngine engine)
    {
        var bootstrap = new HostBootstrap
        {
            ContentFolder = ContentFolder,
            LooseScripts = LooseScripts,
            ScriptOptions = ScriptOptions,
            Progress = line => Console.WriteLine($"brisa: bundle {line}"),
        };
        Console.WriteLine($"brisa: content {ContentFolder}, bundles in {engine.Paths.StreamingAssetsPath}, settings in {engine.Paths.SettingsFile}" + (LooseScripts ? ", loose scripts (F5 or R reboots)" : "")
            + (ScriptOptions.CallTimeLimit is { } limit ? $", script calls stop after {limit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s" : ""));
        try
        {
            var built = bootstrap.BuildBundles(engine.Paths.StreamingAssetsPath);
            bootstrap.LoadFirstScene(engine, built);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or System.Text.Json.JsonException or Brisa.Bundling.BundlerException)
        {
            throw new AppStartException($"the bundles could not be built from {ContentFolder}: {e.Message.TrimEnd('.')}. Fix the content or pass --content DIR.");
        }
        Log.Deliver();
        return bootstrap;
    }

    /// <summary>The game's entry module, the one file a content folder needs.</summary>
    public const string EntryFile = "game/MainNew.lua";

    /// <summary>A folder holds a game when it has the entry module or a bundle description.</summary>
    private static bool HoldsGame(string folder) =>
        File.Exists(Path.Combine(folder, EntryFile)) || File.Exists(Path.Combine(folder, "bundles.json"));

    private static string FindContent(string? given)
    {
        if (given is not null)
        {
            string full = Path.GetFullPath(given);
            if (!HoldsGame(full))
                throw new AppStartException($"--content {given}: no game in {full} (it needs {EntryFile}, or a bundles.json)");
            return full;
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (HoldsGame(Path.Combine(dir.FullName, "content")))
                    return Path.Combine(dir.FullName, "content");
        throw new AppStartException($"no content folder (content/ with {EntryFile} or a bundles.json) above the working folder or the App; pass --content DIR");
    }

    /// <summary>Stops the embedded servers.</summary>
    public void Dispose()
    {
        _room?.Dispose();
        _servers?.Dispose();
    }
}
