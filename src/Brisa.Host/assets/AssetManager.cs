/// <summary>Stand-in for the asset manager until its job system lands: start-up reports success at once with an empty error text.</summary>
public static class AssetManager
{
    /// <summary>Calls <paramref name="callback"/> once with the start-up error text ("" on success).</summary>
    public static void Initialize(Action<string?> callback) => callback("");
}
