using System.Globalization;
using Brisa.Engine;
using Brisa.Engine.Platform;
using Brisa.Lua.Binding;

namespace Plexa;

/// <summary>Device descriptions the platform SDK is given.</summary>
[LuaBinding]
public static class PlatformSystemInfo
{
    /// <summary>
    /// "unknown#model#processor#processor count#unknown#graphics device#graphics device". A "#" inside a value becomes
    /// "_", so the text always has seven fields.
    /// </summary>
    public static string getDeviceModel()
    {
        var p = GameEngine.Current.Platform;
        string graphics = Field(p.GraphicsDeviceName);
        return string.Join('#', "unknown", Field(p.DeviceModel), Field(p.ProcessorType),
            p.ProcessorCount.ToString(CultureInfo.InvariantCulture), "unknown", graphics, graphics);
    }

    /// <summary>"Android", whatever the platform (the SDK side reads it as given).</summary>
    public static string getOsName() => "Android";

    /// <summary>A fixed placeholder the SDK side expects.</summary>
    public static string getOsVersion() => "test-getOsVersion";

    /// <summary>The device's unique identifier as the engine reports it.</summary>
    public static string getInstallId() => GameEngine.Current.Platform.DeviceUniqueIdentifier;

    /// <summary>A fixed placeholder the SDK side expects.</summary>
    public static string getMacAddr() => "test-getMacAddr";

    /// <summary>A fixed placeholder the SDK side expects.</summary>
    public static string getIsp() => "test-getIsp";

    /// <summary>"Invalid" offline, "2G/3G/4G" on the carrier's data network, "Wifi" on a local-area network.</summary>
    public static string getNetwork() => GameEngine.Current.Platform.Reachability switch
    {
        NetworkReachability.NotReachable => "Invalid",
        NetworkReachability.ReachableViaCarrierDataNetwork => "2G/3G/4G",
        NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
        _ => "",
    };

    private static string Field(string? value) => (value ?? "").Replace('#', '_');
}
