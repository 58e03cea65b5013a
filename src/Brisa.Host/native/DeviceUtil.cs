using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>Free storage space as the framework's device utility reports it.</summary>
[LuaBinding]
public static class DeviceUtil
{
    /// <summary>Free space of the internal storage (static "getInternalFreeSpace"), as the platform returns it.</summary>
    public static long getInternalFreeSpace() => PlatformBridge.CallStaticMethod<long>(SdkUtil.DeviceInfoClass, "getInternalFreeSpace");

    /// <summary>Free space of the external storage (static "getExternalFreeSpace"), as the platform returns it.</summary>
    public static long getExternalFreeSpace() => PlatformBridge.CallStaticMethod<long>(SdkUtil.DeviceInfoClass, "getExternalFreeSpace");

    /// <summary>Free space for the application's files: the internal storage's.</summary>
    public static long getAppFreeSpace() => getInternalFreeSpace();
}
