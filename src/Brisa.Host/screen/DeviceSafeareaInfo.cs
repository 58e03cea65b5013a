using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace DeviceSafearea;

/// <summary>One device of the safe-area table; the scripts' "GetSafeArea" reads it, the host never does.</summary>
[LuaBinding]
public sealed class DeviceSafeareaInfo
{
    /// <summary>Device name.</summary>
    [Serialized] public string Name = "";
    /// <summary>Model identifier, compared with <c>SafeAreaAdapterUtil.ConfigModel</c>.</summary>
    [Serialized] public string Model = "";
    /// <summary>A number whose use the scripts set.</summary>
    [Serialized] public float Num;
    /// <summary>Screen width.</summary>
    [Serialized] public float Width;
    /// <summary>Screen height.</summary>
    [Serialized] public float Height;
    /// <summary>Pixels per inch.</summary>
    [Serialized] public float Ppi;
    /// <summary>Inset to keep free at the top.</summary>
    [Serialized] public float TopReserve;
    /// <summary>Inset to keep free at the bottom.</summary>
    [Serialized] public float BottomReserve;
    /// <summary>Inset to keep free at the left.</summary>
    [Serialized] public float LiftReserve;
    /// <summary>Inset to keep free at the right.</summary>
    [Serialized] public float RightReserve;
    /// <summary>Width of the safe area.</summary>
    [Serialized] public float WidthOfSafeArea;
    /// <summary>Height of the safe area.</summary>
    [Serialized] public float HeightOfSafeArea;
    /// <summary>Non-zero for a folding device.</summary>
    [Serialized] public int IsFold;
}
