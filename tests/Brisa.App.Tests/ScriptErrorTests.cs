/*
 * Feeds sample log texts to ScriptError.Read and checks what it takes from them: the script file,
 * the line number, the traceback and a readable place. Texts of the script error shape must give
 * an object, while other error texts, even ones with colons and numbers, must give null.
 */
namespace Brisa.App.Tests;

/// <summary>Which log texts the error screen takes for script errors, and what it reads from them.</summary>
public class ScriptErrorTests
{
    public static TheoryData<string, string?, int, string> Errors => new()
    {
        { "luaUpdate err : game/MainNew.lua:4: boom\nstack traceback:\n\t[C]: in function 'error'", "game/MainNew.lua", 4, "stack traceback:\n\t[C]: in function 'error'" },
        { "MainNew err : error loading module 'MainNew':\n\tgame/MainNew.lua:3: unexpected symbol near '='\nstack traceback:\n\t[C]: in ?", "game/MainNew.lua", 3, "stack traceback:\n\t[C]: in ?" },
        { "Main err : framework/com/corvane/brisa/BRISAFramework.lua:120: bad", "framework/com/corvane/brisa/BRISAFramework.lua", 120, "" },
        { "onApplicationQuit err : attempt to call a nil value\nstack traceback:\n\t[C]: in ?", null, 0, "stack traceback:\n\t[C]: in ?" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_script_error_gives_its_file_line_and_traceback(string text, string? file, int line, string traceback)
    {
        var error = ScriptError.Read(text)!;
        Assert.Equal((file, line, traceback), (error.File, error.Line, error.Traceback));
        Assert.DoesNotContain("stack traceback:", error.Message);
        // Without a file there is no place to show, so Where must be null too.
        Assert.Equal(file is null ? null : $"{file}, line {line}", error.Where);
    }

    [Theory]
    [InlineData("Bundle file 'x.ab' cannot be opened")]
    [InlineData("room: connect failed: 127.0.0.1:9")]
    public void Other_errors_are_not_script_errors(string text) => Assert.Null(ScriptError.Read(text));
}
