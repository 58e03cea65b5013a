using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace DeviceSafearea;

/// <summary>The per-device safe-area table, a data asset handed whole to the scripts' "GetSafeArea".</summary>
[LuaBinding]
[Authorable]
public sealed class DeviceSafeareaConfig : DataAsset
{
    /// <summary>The iOS devices.</summary>
    [Serialized] public List<DeviceSafeareaInfo> iPhone = [];
    /// <summary>The Android devices.</summary>
    [Serialized] public List<DeviceSafeareaInfo> Android = [];

    /// <summary>Appends an Android device.</summary>
    public void AddAndroidData(DeviceSafeareaInfo info) => Android.Add(info);

    /// <summary>Appends an iOS device.</summary>
    public void AddIphoneData(DeviceSafeareaInfo info) => iPhone.Add(info);
}
