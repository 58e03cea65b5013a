/*
 * Turns each *_test.lua file directly under the Lua test folder into one theory case. A file
 * passes when its chunk ends without raising, because the LuaException from DoString fails the
 * case.
 */
using System.Text;
using Brisa.Lua.Modules;

namespace Brisa.Lua.Tests;

/// <summary>Runs every Lua test file under tests/lua in a fresh environment with the native modules.</summary>
public class LuaScriptTests
{
    static readonly string Root = Path.Combine(RepositoryFolders.Root, "tests", "lua");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Root, "*_test.lua").Order()) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Lua_file_passes(string file)
    {
        using var env = new LuaEnv();
        NativeModules.Register(env);
        env.AddLoader((ref string name) =>
        {
            // Dots become folders, so require 'a.b' reads a/b.lua under Root; null leaves the name
            // to later searchers.
            string path = Path.Combine(Root, name.Replace('.', '/') + ".lua");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        });
        env.DoString(File.ReadAllText(Path.Combine(Root, file), Encoding.UTF8), file);
    }
}
