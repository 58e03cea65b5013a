/*
 * Guards the type names that scripts and peers use to reach the host. The two tests check the same
 * table from opposite sides, one for host types that sit outside the host namespaces without being
 * listed, the other for listed names that no host type carries. Both read the host assembly by
 * reflection through HostTypes, so renaming or moving a listed class fails here even though the
 * solution still compiles.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Brisa.Host.Launch;

namespace Brisa.Host.Tests;

/// <summary>
/// Scripts and peers reach host classes by namespace and name, so those names are a contract; every other
/// type of the host lives in <c>Brisa.Host.*</c>.
/// </summary>
public class GivenNamesTests
{
    /// <summary>The given namespaces ("" = global) and the names of the host's types in them.</summary>
    private static readonly Dictionary<string, string[]> Given = new()
    {
        [""] =
        [
            "AssetBundleConfig", "AssetBundleEncrypt", "BrisaAssetBundleConfig", "ResourceGCMgr", "DULuaLegacyUtils",
            "BRISAEnv", "Brisa3rdLib", "BrisaCallFunctions", "Constants", "DebugAPI", "LAYER_MASK_NAME", "LuaBehaviour",
            "LuaMediator", "TempValue", "veskLaunch", "NativeBridge", "RC4Crypto", "EncoderMode", "SharedKeyMaker",
            "OldPatchDelete", "PatchLuaApi", "NativeManager", "LinkUrl",
        ],
        ["com.corvane.brisa.orbal"] =
        [
            "CSBridge", "LuaComponentMediator", "LuaConnectProxy", "LuaMain", "SafeAreaAdapter", "SafeAreaAdapterUtil",
            "PlatformBridge", "SdkUtil", "DeviceUtil", "AppUtil", "SafeAreaAdapterLuaApi", "SafeAreaInfoFromAndroid",
            "ItemAdapter", "ShowUntilRoteOver", "CanvasFade", "BackgroundImageAdapter", "AdaptationType",
        ],
        ["DeviceSafearea"] = ["DeviceSafeareaConfig", "DeviceSafeareaInfo"],
        ["Plexa"] = ["PlatformSystemInfo"],
        ["CvPlexa.Orbal3d"] = ["ConstProp"],
        ["Marlo.MarloLib"] =
        [
            "HandShakeService", "HeartBeatService", "Message", "MessageProtocol", "MessageType", "NetWorkState", "Package",
            "PackageProtocol", "PackageType", "Protocol", "ProtocolState", "TransportState", "Transporter", "Crypto",
            "MarloClient", "MarloClientManager",
        ],
        ["Marlo.Protobuf"] = ["Decoder", "Encoder", "MsgDecoder", "MsgEncoder", "Protobuf", "Util"],
        ["JsonAutomaticColor"] =
            ["ColorMatching", "JsonMaticColor", "NodeType", "NodeTypeList", "ReadingColorTable", "TypeColor", "TypeName"],
        ["Assets.Scripts.Game.EntityModule"] = ["Entity", "Player", "SceneObject", "EntityAttribute", "ObjectAttribute"],
        ["Assets.Scripts.Game.CommonModule"] = ["EventKey", "EventManager"],
        ["Assets.Scripts.Game.MoveModule"] = ["PLAY_WALL_STAT", "MoveData", "LogicMove", "MoveController", "ServerMove"],
        ["Assets.Scripts.UI"] = ["Joystick", "Direction"],
        ["DULua"] = ["DULuaUIEvents", "DULuaUIDragEvents", "DULuaDragDropInput", "DULuaSimpleText", "DULuaRotate", "DULuaPhysics2DEvents", "DULuaPhysics2DStatic", "DULuaPhysics2DStaticRoot", "DULuaListView", "DULuaGridView"],
        ["tarnRelay"] = ["TarnLog"],
        ["fennic"] = ["FennicInterface"],
        ["Unique"] = ["ClientProfiler"],
    };

    /// <summary>
    /// A new public or internal type trips this test unless its namespace starts with "Brisa.Host."
    /// or its namespace and name are both in the table.
    /// </summary>
    [Fact]
    public void Only_given_names_live_outside_the_host_namespaces()
    {
        // The prefix ends in a dot, so a type directly in "Brisa.Host" counts as misplaced too. A
        // type without a namespace has a null one, which is looked up under the "" key.
        var misplaced = HostTypes()
            .Where(t => !(t.Namespace ?? "").StartsWith("Brisa.Host.", StringComparison.Ordinal))
            .Where(t => !(Given.TryGetValue(t.Namespace ?? "", out var names) && names.Contains(t.Name)))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal);
        // Comparing the sorted names with an empty list makes a failure print the offending types.
        Assert.Empty(misplaced);
    }

    [Fact]
    public void Every_given_name_is_a_host_type_in_its_namespace()
    {
        // Pairs compare by value, so a class that kept its name but changed its namespace is still
        // reported as missing.
        var present = HostTypes().Select(t => (t.Namespace ?? "", t.Name)).ToHashSet();
        // Flattens the table into one pair per name. A missing global type prints with a leading
        // dot, such as ".LuaMediator".
        var missing = Given.SelectMany(g => g.Value.Select(n => (g.Key, n))).Where(g => !present.Contains(g))
            .Select(g => g.Key + "." + g.n);
        Assert.Empty(missing);
    }

    /// <summary>Top-level types written in the host, without those the compiler and the binding generator emit.</summary>
    private static IEnumerable<Type> HostTypes() =>
        typeof(HostBootstrap).Assembly.GetTypes()
            .Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.Contains('<'))
            .Where(t => t.Namespace != GeneratedBindings);

    /// <summary>
    /// Matched exactly, so types in a namespace below this one would still be checked.
    /// </summary>
    private const string GeneratedBindings = "Brisa.Lua.Generated";
}
