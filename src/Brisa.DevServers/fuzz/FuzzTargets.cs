namespace Brisa.DevServers.Fuzz;

/// <summary>Every fuzz target by name, in the order a full run takes them; each is made when asked for.</summary>
public static class FuzzTargets
{
    private static readonly (string Name, Func<IFuzzTarget> Create)[] All =
    [
        ("stream", () => new PackageStreamTarget()),
        ("message", () => new MessageTarget()),
        ("binary", () => new BinaryTarget()),
        ("encrypted", () => new EncryptedMessageTarget()),
        ("kcp", () => new KcpTarget()),
        ("bundle", () => new BundleTarget()),
        ("document", () => new DocumentTarget()),
        ("description", () => new DescriptionTarget()),
        ("manifest", () => new ManifestTarget()),
        ("room", () => new RoomTarget()),
        ("http", () => new HttpWrapperTarget()),
        ("relay", () => new RelayOrderTarget()),
        ("callbuffer", () => new CallBufferTarget()),
        ("events", () => new EventReaderTarget()),
    ];

    public static IReadOnlyList<string> Names => [.. All.Select(t => t.Name)];

    /// <summary>A new target of that name; an unknown name throws <see cref="ArgumentException"/>.</summary>
    public static IFuzzTarget Create(string name) =>
        All.FirstOrDefault(t => t.Name == name).Create?.Invoke() ?? throw new ArgumentException($"no fuzz target '{name}' (targets: {string.Join(", ", Names)})", nameof(name));
}
