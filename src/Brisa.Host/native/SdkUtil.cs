using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>The platform SDK's device identifier, through the framework's device utility.</summary>
[LuaBinding]
public static class SdkUtil
{
    /// <summary>Java class of the framework's device utility.</summary>
    public const string DeviceInfoClass = "com.corvane.brisa.BrisaDeviceInfo";

    /// <summary>The device's identifier for the platform SDK (static "getUdid").</summary>
    public static string getPlexaUdid() => PlatformBridge.CallStaticMethod<string>(DeviceInfoClass, "getUdid");
}
