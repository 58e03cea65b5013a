using Brisa.Lua;
using Brisa.TestSupport;

namespace Brisa.Host.Tests.Bridge;

/// <summary>The sample game's engine scripts (content/game/engine), loaded from the repository as "engine.x".</summary>
public static class GameEngineScripts
{
    static readonly string Folder = Path.Combine(RepositoryFolders.Content, "game", "engine");

    /// <summary>Lets <paramref name="env"/> require "engine.events", "engine.batch" and the rest from the repository.</summary>
    public static void AddLoader(LuaEnv env) => env.AddLoader((ref string name) =>
    {
        if (!name.StartsWith("engine.", StringComparison.Ordinal)) return null;
        string file = Path.Combine(Folder, name["engine.".Length..] + ".lua");
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    });
}
