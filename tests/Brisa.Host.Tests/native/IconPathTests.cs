using Brisa.Engine.Platform;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;

namespace Brisa.Host.Tests.Native;

/// <summary>getIconPath against the desktop activity: the App's icon written once into the storage directory.</summary>
[Collection(HostStateCollection.Name)]
public sealed class IconPathTests : IDisposable
{
    private readonly HostWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string IconFile => Path.Combine(_world.Engine.Paths.PersistentDataPath, "AppIcon.png");

    /// <summary>The desktop activity, with its storage directory moved to <paramref name="folder"/>.</summary>
    private void StorageAt(string folder) => _world.Engine.Java.Register(new FakeJavaClass("com.corvane.vesk.AppActivity")
        .Static("getAppIcon", _world.Engine.Platform.AppIcon)
        .Static("getExternalStorageDirectory", folder));

    [Fact]
    public void The_icon_is_written_once_and_again_after_it_is_deleted()
    {
        using var lua = new LuaEnv();
        string path = (string)lua.DoString("return CS.NativeBridge.getIconPath()")[0]!;

        Assert.Equal(_world.Engine.Paths.PersistentDataPath + "/AppIcon.png", path);
        Assert.Equal(_world.Engine.Platform.AppIcon, File.ReadAllBytes(path));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);

        // An existing file is kept as it is.
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(path, NativeBridge.getIconPath());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));

        File.Delete(path);
        Assert.Equal(path, NativeBridge.getIconPath());
        Assert.Equal(_world.Engine.Platform.AppIcon, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_write_raises_and_leaves_no_icon_behind_and_the_next_call_writes_it_whole()
    {
        // The write goes through a temporary file beside the icon; a folder in its place makes the write fail.
        var obstacle = Directory.CreateDirectory(IconFile + ".tmp");

        using var lua = new LuaEnv();
        var e = Assert.Throws<LuaException>(() => lua.DoString("return CS.NativeBridge.getIconPath()"));

        Assert.Contains("the icon could not be written to " + _world.Engine.Paths.PersistentDataPath + "/AppIcon.png", e.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(IconFile));

        obstacle.Delete();
        Assert.Equal(_world.Engine.Paths.PersistentDataPath + "/AppIcon.png", NativeBridge.getIconPath());
        Assert.Equal(_world.Engine.Platform.AppIcon, File.ReadAllBytes(IconFile));
        Assert.False(File.Exists(IconFile + ".tmp"));
    }

    [Fact]
    public void A_missing_storage_folder_raises_and_writes_nothing()
    {
        string missing = Path.Combine(_world.Root, "no-such-folder");
        StorageAt(missing);

        Assert.Throws<IOException>(NativeBridge.getIconPath);
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void An_empty_storage_directory_is_refused_with_a_log_instead_of_writing_at_the_root()
    {
        StorageAt("");

        Assert.Equal("", NativeBridge.getIconPath());
        _world.Step();

        Assert.True(_world.LoggedError("getIconPath: the storage directory is empty; the icon is not written to the file-system root"));
    }
}
