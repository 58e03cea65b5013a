using System.Globalization;
using System.Reflection;
using Brisa.Lua.Binding;

namespace Brisa.ApiReference;

/// <summary>The text of docs/lua-api.md: a short header and the generated reference of everything the host binds.</summary>
public static class ApiReferenceDocument
{
    /// <summary>The command that rewrites docs/lua-api.md, run from the repository root.</summary>
    public const string Command = "dotnet run --project tools/Brisa.ApiReference -- docs/lua-api.md";

    public static string Text()
    {
        const string header = """
            # Lua API reference

            Generated from the binding generator's model; do not edit by hand. Regenerate after changing a bound type:

                {0}

            Every public type marked `[LuaBinding]` in the host build, by the path scripts write (`CS.` + namespace + name;
            calling a class table constructs). `obj:` stands for an instance; `out` parameters are extra results, `ref`
            parameters are arguments and extra results, `name?` may be left out. Members the generator skips (generic
            methods, `params`, pointers, spans, indexers), events, and every public class without `[LuaBinding]`
            (the engine's, .NET's) are still reached by reflection; events are listed, the rest is not.


            """;
        return string.Format(CultureInfo.InvariantCulture, header, Command).Replace("\r\n", "\n") + LuaApiReference.Markdown(Assembly.Load("Brisa.Host"));
    }
}
