using System.Text.Json.Nodes;

namespace Brisa.Host.Net.Protocol;

/// <summary>
/// Values the session protocol shares with the game servers: the default body key, the fixed
/// handshake key and the Diffie-Hellman prime, and the client's handshake time-out. Read from
/// "session-settings.json", which the client and the development server both load.
/// </summary>
public sealed class SessionSettings
{
    /// <summary>Handshake time-out of a settings file that names none.</summary>
    public const double DefaultHandshakeTimeoutSeconds = 10;

    /// <summary>Longest handshake time-out accepted.</summary>
    public const double MaxHandshakeTimeoutSeconds = 3600;

    private const string ResourceName = "Brisa.Host.Net.Protocol.session-settings.json";
    private static SessionSettings? _current;

    /// <summary>Key of message bodies unless a key was negotiated (decimal digits).</summary>
    public required string DefaultKey { get; init; }

    /// <summary>Key text sent in the handshake in fixed-key mode (decimal digits).</summary>
    public required string FixedHandshakeKey { get; init; }

    /// <summary>The Diffie-Hellman group prime as Base64 of its 32 big-endian bytes.</summary>
    public required string DhPrime { get; init; }

    /// <summary>How long a client waits for the handshake reply before its session fails ("handshakeTimeoutSeconds").</summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(DefaultHandshakeTimeoutSeconds);

    /// <summary>The settings in force; the built-in file unless replaced.</summary>
    public static SessionSettings Current
    {
        get => _current ??= LoadBuiltIn();
        set => _current = value;
    }

    /// <summary>Reads settings from a JSON file.</summary>
    public static SessionSettings Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses settings JSON text; <paramref name="origin"/> names the source in errors.</summary>
    public static SessionSettings Parse(string json, string origin)
    {
        var root = JsonNode.Parse(json) as JsonObject
            ?? throw new InvalidDataException($"session settings {origin} are not a JSON object");
        var settings = new SessionSettings
        {
            DefaultKey = Required(root, "defaultKey", origin),
            FixedHandshakeKey = Required(root, "fixedHandshakeKey", origin),
            DhPrime = Required(root, "dhPrime", origin),
            HandshakeTimeout = TimeSpan.FromSeconds(Seconds(root, "handshakeTimeoutSeconds", DefaultHandshakeTimeoutSeconds, MaxHandshakeTimeoutSeconds, origin)),
        };
        int primeBytes;
        try { primeBytes = Convert.FromBase64String(settings.DhPrime).Length; }
        catch (FormatException) { throw new InvalidDataException($"session settings {origin}: dhPrime is not Base64"); }
        if (primeBytes != 32)
            throw new InvalidDataException($"session settings {origin}: dhPrime has {primeBytes} bytes, expected 32");
        return settings;
    }

    private static string Required(JsonObject root, string name, string origin)
    {
        if (root[name] is JsonValue v && v.TryGetValue(out string? text) && text.Length > 0)
            return text;
        throw new InvalidDataException($"session settings {origin}: \"{name}\" is missing or not a non-empty text");
    }

    private static double Seconds(JsonObject root, string name, double fallback, double max, string origin)
    {
        if (!root.ContainsKey(name))
            return fallback;
        if (root[name] is JsonValue v && v.TryGetValue(out double seconds) && seconds > 0 && seconds <= max)
            return seconds;
        throw new InvalidDataException($"session settings {origin}: \"{name}\" is {root[name]?.ToJsonString() ?? "null"}, not a number of seconds above 0 and at most {max}");
    }

    private static SessionSettings LoadBuiltIn()
    {
        using var stream = typeof(SessionSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"resource {ResourceName} is missing");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceName);
    }
}
