using System.Globalization;
using System.Text.RegularExpressions;

namespace Brisa.App;

/// <summary>A script error read from its log text: the Lua message, the script file and line it names, the traceback.</summary>
public sealed partial record ScriptError(string Message, string? File, int Line, string Traceback)
{
    private const string TracebackStart = "stack traceback:";

    // "game/hello/Hello.lua:12:" as chunk names of script files make Lua write them.
    [GeneratedRegex(@"(?<file>[\w./\\-]+\.lua):(?<line>\d+):")]
    private static partial Regex Location();

    /// <summary>The error in <paramref name="text"/>, or null when the text names no script line and carries no Lua traceback.</summary>
    public static ScriptError? Read(string text)
    {
        int trace = text.IndexOf(TracebackStart, StringComparison.Ordinal);
        string message = (trace < 0 ? text : text[..trace]).TrimEnd();
        string traceback = trace < 0 ? "" : text[trace..].TrimEnd();
        var at = Location().Match(message);
        if (!at.Success && traceback.Length == 0) return null;
        return at.Success
            ? new ScriptError(message, at.Groups["file"].Value, int.Parse(at.Groups["line"].Value, CultureInfo.InvariantCulture), traceback)
            : new ScriptError(message, null, 0, traceback);
    }

    /// <summary>"game/MainNew.lua, line 3", or null when no file is named.</summary>
    public string? Where => File is null ? null : $"{File}, line {Line}";
}
