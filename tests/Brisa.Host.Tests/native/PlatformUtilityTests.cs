using Brisa.Engine.Platform;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;
using com.corvane.brisa.orbal;
using Plexa;

namespace Brisa.Host.Tests.Native;

/// <summary>The device descriptions for the SDK and the small framework utilities, from Lua where the scripts call them.</summary>
[Collection(HostStateCollection.Name)]
public sealed class PlatformUtilityTests : IDisposable
{
    private readonly HostWorld _world = new();
    private readonly LuaEnv _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    private object? Lua(string expression) => _lua.DoString("return " + expression)[0];

    public static TheoryData<string, string, int, string> Devices => new()
    {
        { "Pixel 7", "ARM64 FP ASIMD", 8, "Mali-G710" },
        { "Desktop", "X64", 16, "OpenGL" },
        { "model#with#marks", "cpu#2", 1, "gpu#x" },
        { "", "", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void getDeviceModel_has_seven_fields_unknown_first_and_fifth_and_the_graphics_device_twice(string model, string cpu, int count, string gpu)
    {
        var p = _world.Engine.Platform;
        (p.DeviceModel, p.ProcessorType, p.ProcessorCount, p.GraphicsDeviceName) = (model, cpu, count, gpu);

        var fields = ((string)Lua("CS.Plexa.PlatformSystemInfo.getDeviceModel()")!).Split('#');

        Assert.Equal(7, fields.Length);
        Assert.Equal(["unknown", model.Replace('#', '_'), cpu.Replace('#', '_'), count.ToString(System.Globalization.CultureInfo.InvariantCulture), "unknown"], fields[..5]);
        Assert.Equal(gpu.Replace('#', '_'), fields[5]);
        Assert.Equal(fields[5], fields[6]);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "Invalid")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "2G/3G/4G")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Wifi")]
    public void getNetwork_names_the_reachability(NetworkReachability reachability, string expected)
    {
        _world.Engine.Platform.Reachability = reachability;
        Assert.Equal(expected, Lua("CS.Plexa.PlatformSystemInfo.getNetwork()"));
    }

    [Theory]
    [InlineData("getOsName()", "Android")]
    [InlineData("getOsVersion()", "test-getOsVersion")]
    [InlineData("getMacAddr()", "test-getMacAddr")]
    [InlineData("getIsp()", "test-getIsp")]
    public void The_fixed_descriptions_are_given_as_the_sdk_expects_them(string call, string expected)
    {
        _world.Engine.Platform.Kind = PlatformKind.LinuxPlayer;
        Assert.Equal(expected, Lua("CS.Plexa.PlatformSystemInfo." + call));
    }

    [Fact]
    public void getInstallId_is_the_engines_device_identifier()
    {
        _world.Engine.Platform.DeviceUniqueIdentifier = "device-42";
        Assert.Equal("device-42", Lua("CS.Plexa.PlatformSystemInfo.getInstallId()"));
    }

    [Fact]
    public void The_device_utilities_call_the_framework_device_class_and_the_app_space_is_the_internal_one()
    {
        const string DeviceInfo = "com.corvane.brisa.BrisaDeviceInfo";
        _world.Engine.Java.Register(new FakeJavaClass(DeviceInfo)
            .Static("getUdid", "udid-7")
            .Static("getInternalFreeSpace", 123_456_789_012L)
            .Static("getExternalFreeSpace", 42L));
        _world.Engine.Calls.Clear();

        Assert.Equal("udid-7", Lua("CS.com.corvane.brisa.orbal.SdkUtil.getPlexaUdid()"));
        Assert.Equal(123_456_789_012L, Lua("CS.com.corvane.brisa.orbal.DeviceUtil.getInternalFreeSpace()"));
        Assert.Equal(42L, Lua("CS.com.corvane.brisa.orbal.DeviceUtil.getExternalFreeSpace()"));
        Assert.Equal(123_456_789_012L, Lua("CS.com.corvane.brisa.orbal.DeviceUtil.getAppFreeSpace()"));

        Assert.Equal(
            ["getUdid", "getInternalFreeSpace", "getExternalFreeSpace", "getInternalFreeSpace"],
            _world.Engine.Java.CallLog.Where(c => c.Operation.StartsWith(DeviceInfo + ".", StringComparison.Ordinal)).Select(c => c.Operation[(DeviceInfo.Length + 1)..]));
        Assert.Equal(4, _world.Engine.Java.CallLog.Count(c => c.Operation == "release"));
    }

    [Fact]
    public void On_the_desktop_the_free_space_comes_from_the_data_folders_drive()
    {
        long free = DeviceUtil.getInternalFreeSpace();

        Assert.InRange(free, 1, DriveInfo.GetDrives().Where(d => d.IsReady).Max(d => d.TotalSize));
        Assert.InRange(DeviceUtil.getExternalFreeSpace(), 1, DriveInfo.GetDrives().Where(d => d.IsReady).Max(d => d.TotalSize));
        Assert.Equal(_world.Engine.Platform.DeviceUniqueIdentifier, SdkUtil.getPlexaUdid());
    }

    [Theory]
    [InlineData("HasNetworkPermissionInit()", 1L)]
    [InlineData("HasNetworkPermission()", 1L)]
    [InlineData("OpenAppSetting()", 0L)]
    public void The_network_permission_answers_are_fixed_and_ask_the_platform_nothing(string call, long expected)
    {
        _world.Engine.Calls.Clear();
        Assert.Equal(expected, Lua("CS.com.corvane.brisa.orbal.AppUtil." + call));
        Assert.Empty(_world.Engine.Calls.Calls);
    }

    [Fact]
    public void The_static_call_facade_is_out_of_the_scripts_reach()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("return CS.com.corvane.brisa.orbal.PlatformBridge.CallStaticMethod('com.corvane.vesk.AppActivity', 'exitApplication')"));
        Assert.Contains("CallStaticMethod", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(_world.Engine.Java.CallLog, c => c.Operation.EndsWith(".exitApplication", StringComparison.Ordinal));
    }
}
