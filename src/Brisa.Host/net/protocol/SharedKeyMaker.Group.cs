using Brisa.Host.Net.Protocol;

/// <summary>Diffie-Hellman contexts for the session's fixed group (generator 7).</summary>
public static partial class SharedKeyMaker
{
    public const int Generator = 7;

    /// <summary>A context for the group whose prime the session settings hold; no key pair yet.</summary>
    public static DiffieHellman CreateDiffieHellman() =>
        new(DiffieHellman.FromBase64(SessionSettings.Current.DhPrime), Generator);
}
