using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>Network permission and settings queries; this platform asks for none, so the answers are fixed.</summary>
[LuaBinding]
public static class AppUtil
{
    /// <summary>Whether the network permission was settled at start: 1.</summary>
    public static int HasNetworkPermissionInit() => 1;

    /// <summary>Whether the application may use the network: 1.</summary>
    public static int HasNetworkPermission() => 1;

    /// <summary>Opens the application's system settings; there are none to open here: 0.</summary>
    public static int OpenAppSetting() => 0;
}
