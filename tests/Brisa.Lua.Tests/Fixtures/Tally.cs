namespace Brisa.Lua.Tests.Fixtures;

/// <summary>Unmarked class: Lua reaches it only through reflection.</summary>
public class Tally
{
    public int Count;
    public string Name { get; set; } = "tally";
    public int Add(int by) => Count += by;
    public int Add(int a, int b) => Count += a + b;
    public static string Greet(string who) => "hi " + who;
    public List<string> Items { get; } = ["a", "b"];
    public Dictionary<string, int> Scores { get; } = new() { ["x"] = 1 };

    [Brisa.Lua.Binding.LuaIgnore]
    public string Secret => "hidden";
    public bool TryGet(out int value)
    {
        value = Count;
        return true;
    }

    /// <summary>Nested public type, reached as a member of the class table.</summary>
    public class Inner
    {
        public static int Seven => 7;
    }
}
