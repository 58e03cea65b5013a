namespace Brisa.App.Tests;

/// <summary>A content folder of a test's own, with the given files (paths relative to it), deleted afterwards.</summary>
public sealed class GameFolder : IDisposable
{
    public GameFolder(IReadOnlyDictionary<string, string> files)
    {
        Path = Directory.CreateTempSubdirectory("brisa-game-").FullName;
        foreach (var (name, text) in files) Write(name, text);
    }

    /// <summary>A folder holding only <c>game/MainNew.lua</c>.</summary>
    public static GameFolder WithEntry(string mainNew) => new(new Dictionary<string, string> { ["game/MainNew.lua"] = mainNew });

    public string Path { get; }

    public void Write(string name, string text)
    {
        string file = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);

    /// <summary>An entry module that shows <paramref name="label"/> in white in the middle of the screen and logs "hello: booted".</summary>
    public static string LabelGame(string label) => $$"""
        local Scene, Vector2 = CS.Brisa.Engine.Scene, CS.Brisa.Engine.Maths.Vector2
        local function ui(name) return CS.System.Type.GetType("Brisa.Engine.UI." .. name .. ", Brisa.Engine") end
        local M = {}
        function M.Main()
          local screen = Scene.SceneNode("Hello", nil, true)
          screen:AddComponent(ui("Canvas"))
          local label = Scene.SceneNode("Label", screen, true)
          label.RectFrame.SizeDelta = Vector2({{LabelBox.Width}}, {{LabelBox.Height}})
          local text = label:AddComponent(ui("Text"))
          text.Content, text.FontSize = "{{label}}", 64
          text.Alignment = CS.Brisa.Engine.UI.TextAnchor.MiddleCenter
          print("hello: booted")
        end
        return M
        """;

    /// <summary>Where <see cref="LabelGame"/> puts its label: centred, in screen pixels.</summary>
    public static readonly (int Width, int Height) LabelBox = (800, 120);
}
