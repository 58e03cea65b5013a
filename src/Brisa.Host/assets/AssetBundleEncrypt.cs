using Brisa.Host.Launch;

/// <summary>The byte offset every bundle file is opened at: the files start with a prefix the loader skips.</summary>
public static class AssetBundleEncrypt
{
    /// <summary>Bundle files carry the prefix.</summary>
    public static bool isABEncrypt { get => HostState.Current.BundlesEncrypted; set => HostState.Current.BundlesEncrypted = value; }
    /// <summary>Length of the prefix in bytes.</summary>
    public static ulong offset { get => HostState.Current.BundleOffset; set => HostState.Current.BundleOffset = value; }

    /// <summary><see cref="offset"/> when <see cref="isABEncrypt"/> is set, else 0.</summary>
    public static ulong getOffset() => isABEncrypt ? offset : 0;
}
