using Brisa.Engine.Scene;

namespace Brisa.Engine.Assets;

/// <summary>Receives a late-bound atlas request: the atlas name and the function that takes the loaded atlas (null when none).</summary>
public delegate void SpriteAtlasRequestHandler(string atlasName, Action<EngineObject?> deliver);

/// <summary>
/// Hook for sprite atlases bound late: rendering raises a request when a sprite names an atlas that is not
/// loaded, and whoever loads assets (the host's asset manager) answers it.
/// </summary>
public static class SpriteAtlasRequests
{
    /// <summary>The object type of sprite atlases; rendering sets it to its atlas class. Until then any asset answers.</summary>
    public static Type AtlasType { get; set; } = typeof(EngineObject);

    /// <summary>The handlers that answer requests.</summary>
    public static event SpriteAtlasRequestHandler? AtlasRequested;

    /// <summary>Asks the handlers for an atlas; false when nobody handles requests.</summary>
    public static bool Request(string atlasName, Action<EngineObject?> deliver)
    {
        var handlers = AtlasRequested;
        if (handlers is null) return false;
        handlers(atlasName, deliver);
        return true;
    }
}
