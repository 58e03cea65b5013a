namespace Brisa.Engine.Platform;

/// <summary>Application and device facts. All settable so tests can simulate any device; the defaults describe this desktop.</summary>
public sealed class PlatformInfo
{
    private readonly CallRecorder _calls;

    internal PlatformInfo(CallRecorder calls) { _calls = calls; }

    public PlatformKind Kind { get; set; } = OperatingSystem.IsWindows() ? PlatformKind.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformKind.OSXPlayer : PlatformKind.LinuxPlayer;

    /// <summary>True for the editor kinds.</summary>
    public bool IsEditor => Kind is PlatformKind.WindowsEditor or PlatformKind.OSXEditor or PlatformKind.LinuxEditor;
    public bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IPhonePlayer;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    public string DeviceModel { get; set; } = "Desktop";
    public string DeviceName { get; set; } = Environment.MachineName;
    public string DeviceUniqueIdentifier { get; set; } = "desktop-" + Environment.MachineName.ToLowerInvariant();
    public string ProcessorType { get; set; } = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
    public string GraphicsDeviceName { get; set; } = "OpenGL";
    public GraphicsApi GraphicsApi { get; set; } = GraphicsApi.OpenGLCore;
    public string OperatingSystemName { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Application version string.</summary>
    public string Version { get; set; } = "1.0.0";
    /// <summary>Application identifier (package name).</summary>
    public string Identifier { get; set; } = "com.brisa.app";

    /// <summary>The application's icon as the bytes of a PNG file (the App's own unless set).</summary>
    public byte[] AppIcon { get; set; } = BuiltInIcon();

    /// <summary>Stored only: keep running while the window is not focused.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>Opens a URL with the platform's default handler; only recorded (facility "application").</summary>
    public void OpenUrl(string url) => _calls.Record("application", "OpenURL", url);

    /// <summary>The App's own icon, a 64 by 64 PNG (a fresh copy each call).</summary>
    public static byte[] BuiltInIcon()
    {
        using var stream = typeof(PlatformInfo).Assembly.GetManifestResourceStream("Brisa.Engine.Platform.AppIcon.png")!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
