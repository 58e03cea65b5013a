using Brisa.Engine.Settings;

namespace Brisa.Engine.Platform;

/// <summary>
/// The device utility "com.corvane.brisa.BrisaDeviceInfo" from the machine: the device's identifier, and as both the
/// internal and the external free space the bytes free on the drive of the writable data folder.
/// </summary>
internal sealed class DesktopDeviceInfo(PlatformInfo platform, AppPaths paths)
{
    public const string DeviceInfoClass = "com.corvane.brisa.BrisaDeviceInfo";

    public FakeJavaClass BrisaDeviceInfo() => new FakeJavaClass(DeviceInfoClass)
        .Static("getUdid", _ => platform.DeviceUniqueIdentifier)
        .Static("getInternalFreeSpace", _ => FreeBytes())
        .Static("getExternalFreeSpace", _ => FreeBytes());

    /// <summary>Free bytes of the mounted drive that holds the data folder (the one with the longest matching root).</summary>
    private long FreeBytes()
    {
        string folder = Path.GetFullPath(paths.PersistentDataPath);
        var drive = DriveInfo.GetDrives()
            .Where(d => d.IsReady && IsUnder(folder, d.RootDirectory.FullName))
            .MaxBy(d => d.RootDirectory.FullName.Length)
            ?? throw new JavaException($"no drive holds {folder}");
        return drive.AvailableFreeSpace;
    }

    private static bool IsUnder(string folder, string root)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        return (folder + Path.DirectorySeparatorChar).StartsWith(root, comparison);
    }
}
