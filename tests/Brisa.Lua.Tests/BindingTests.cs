/*
 * Runs short Lua snippets against C# fixture classes and checks what crosses the border between
 * the two languages: overload choice, conversions, delegates, errors, object identity and
 * lifetime. The constructor creates an environment per test case and stores the fixture namespace
 * in the Lua global F, which the snippets rely on. Most cases go through Run, which turns the
 * first Lua result into text; the others call the environment directly to catch exceptions or to
 * share objects through its globals.
 */
using Brisa.Lua.Tests.Fixtures;

namespace Brisa.Lua.Tests;

public class BindingTests : IDisposable
{
    readonly LuaEnv env = new();

    public BindingTests() => env.DoString("F = CS.Brisa.Lua.Tests.Fixtures");

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Names the chunk "case", and only the first result counts. Numbers are formatted by .NET in
    /// the invariant culture, so a Lua float 9.0 reads "9". Booleans would come out as "True",
    /// which is why the snippets call tostring on them in Lua.
    /// </summary>
    string Run(string lua) => Convert.ToString(env.DoString(lua, "case")[0], System.Globalization.CultureInfo.InvariantCulture) ?? "nil";

    /// <summary>
    /// Some expected values need a trace. Binding a, b and then a again logs "ba": the second
    /// binding of a replaces its first and goes to the end. "10" is a listener count of 1 followed
    /// by 0 after unbinding. "a#77" is the description "a#7" followed by the Id 7. Next adds 1 to
    /// 0x7fff0000 (2147418112), and math.type shows that the address stays an integer. Items is
    /// indexed from 0 as in C#, and Scores.Count reads the member, not a key named "Count".
    /// </summary>
    [Theory]
    // overloads chosen by count and Lua types
    [InlineData("return F.Calculator.Add(2, 3)", "5")]
    [InlineData("return F.Calculator.Add('a', 'b')", "ab")]
    [InlineData("local c = F.Calculator() return c:Kind(1)", "int")]
    [InlineData("local c = F.Calculator() return c:Kind(1.5)", "double")]
    [InlineData("local c = F.Calculator() return c:Kind('x')", "string")]
    [InlineData("local c = F.Calculator() return c:Kind(c)", "calculator")]
    [InlineData("local c = F.Calculator() return c:Kind(1, 2)", "two")]
    // constructors, properties, fields, constants, statics
    [InlineData("return F.Calculator(41).Total + 1", "42")]
    [InlineData("local c = F.Calculator() c.Total = 5 c.Label = 'z' return c.Total .. c.Label", "5z")]
    [InlineData("return F.Calculator.Limit", "99")]
    [InlineData("return F.Calculator.Shared.Total", "7")]
    // out and ref come back as extra results
    [InlineData("local ok, half = F.Calculator():TryHalf(8) return tostring(ok) .. half", "true4")]
    [InlineData("local a, b = F.Calculator():Swap(1, 2) return a .. b", "21")]
    // byte[] as Lua strings, addresses as integers
    [InlineData("return F.Calculator.Reverse('a\\0b')", "b\0a")]
    [InlineData("return math.type(F.Calculator.Next(0x7fff0000)) .. F.Calculator.Next(0x7fff0000)", "integer2147418113")]
    // enums: values on the class table, properties as integers
    [InlineData("return F.Shade.Green + F.Shade.Blue", "6")]
    [InlineData("local c = F.Calculator() c.Tint = F.Shade.Blue return c.Tint", "4")]
    // plain structs travel as tables, both as arguments and properties
    [InlineData("local v = F.Calculator.Scale({X = 1, Y = 2, Z = 3}, 2) return v.X + v.Y + v.Z", "12")]
    [InlineData("local c = F.Calculator() c.Position = {X = 1, Y = 2, Z = 3} return c.Position.Z", "3")]
    [InlineData("return F.Vec3.Dot({X = 1, Y = 2, Z = 3}, {X = 4, Y = 5, Z = 6})", "32")]
    [InlineData("local t = F.Tag.Make('a', 7) return t:Describe() .. t.Id", "a#77")]
    [InlineData("F.Registry.Count = 4 return F.Registry.Bump()", "5")]
    // delegates both ways
    [InlineData("return F.Calculator.Apply(function(x) return x + 1 end, 41)", "42")]
    [InlineData("return F.Calculator.Doubler()(21)", "42")]
    // events
    [InlineData("local c = F.Calculator() local got = 0 local function h(v) got = got + v end c.Changed:Add(h) c:Raise(5) c.Changed:Remove(h) c:Raise(7) return got", "5")]
    // one delegate per Lua function: bound twice it is there once, and the same function unbinds it
    [InlineData("local function h() end return tostring(F.Calculator.SameHandler(h, h))", "true")]
    [InlineData("local function h() end local function g() end return tostring(F.Calculator.SameHandler(h, g))", "false")]
    [InlineData("local c = F.Calculator() local function h() end c:Listen(h) c:Listen(h) local n = c.ListenerCount c:Unlisten(h) return n .. c.ListenerCount", "10")]
    [InlineData("local c = F.Calculator() local log = '' local function a() log = log .. 'a' end local function b() log = log .. 'b' end c:Listen(a) c:Listen(b) c:Listen(a) c.Listeners() return log", "ba")]
    // inheritance: derived class sees base members
    [InlineData("local s = F.ScientificCalculator() s.Total = 3 return s:Accumulate(2) + F.ScientificCalculator.Sqrt(16)", "9")]
    // reflection fallback for an unmarked class
    [InlineData("local t = F.Tally() t:Add(2) t:Add(3, 4) return t.Count", "9")]
    [InlineData("local t = F.Tally() t.Name = 'n' local ok, v = t:TryGet() return t.Name .. tostring(ok) .. v", "ntrue0")]
    [InlineData("return F.Tally.Greet('bo')", "hi bo")]
    [InlineData("return F.Tally.Inner.Seven", "7")]
    [InlineData("return CS.System.Math.Max(3, 9)", "9")]
    // indexers: integer and string keys, reads and writes; members keep priority over string keys
    [InlineData("local t = F.Tally() t.Items[1] = 'z' return t.Items[0] .. t.Items[1] .. t.Items.Count", "az2")]
    [InlineData("local t = F.Tally() t.Scores['y'] = 5 return t.Scores['x'] + t.Scores.y + t.Scores.Count", "8")]
    public void Members_behave_as_in_csharp(string lua, string expected) => Assert.Equal(expected, Run(lua));

    /// <summary>
    /// Rows that begin with [string "case"]:1: also check that the error points at the calling Lua
    /// line; the others check the text alone. Failed constructor calls are reported under the name
    /// New. The messages of C# exceptions, as from Fail or an index out of range, reach the caller
    /// inside the Lua error.
    /// </summary>
    [Theory]
    [InlineData("F.Calculator.Add(1, true)", "[string \"case\"]:1: invalid arguments to Calculator.Add!")]
    [InlineData("F.Calculator():Kind(true)", "[string \"case\"]:1: invalid arguments to Calculator.Kind!")]
    [InlineData("F.Calculator('x')", "invalid arguments to Calculator.New!")]
    [InlineData("F.Tally():Add('x')", "invalid arguments to Tally.Add!")]
    [InlineData("CS.System.Math()", "invalid arguments to Math.New!")]
    [InlineData("F.Tally(1, 2)", "invalid arguments to Tally.New!")]
    [InlineData("F.Calculator().Total = 'x'", "invalid value for Calculator.Total: string \"x\"")]
    [InlineData("return F.Calculator().Missing", "'Missing' is not a member of Brisa.Lua.Tests.Fixtures.Calculator")]
    [InlineData("F.Calculator.Fail('bad thing')", "[string \"case\"]:1: bad thing")]
    [InlineData("return F.Tally().Secret", "'Secret' is not a member of Brisa.Lua.Tests.Fixtures.Tally")]
    [InlineData("return F.Tally().Items[5]", "Index was out of range")]
    public void Wrong_use_raises_a_lua_error(string lua, string message)
    {
        var e = Assert.Throws<LuaException>(() => env.DoString(lua, "case"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_collected_function_s_delegate_never_answers_for_a_new_function()
    {
        // Functions dropped and collected leave their addresses to new ones; each call must still reach its own.
        for (int i = 0; i < 40; i++)
        {
            // The function returns 0 + i, so a delegate left over from an earlier round would
            // answer with a smaller number.
            Assert.Equal(i, Convert.ToInt32(env.DoString($"return F.Calculator.Apply(function(x) return x + {i} end, 0)")[0], System.Globalization.CultureInfo.InvariantCulture));
            // The .NET side is collected first: a Lua function can be freed only once no host
            // reference holds it. Waiting for the finalizers lets those of dropped delegates
            // finish before Tick and the full Lua collection.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            env.Tick();
            env.FullGc();
        }
    }

    [Fact]
    public void Host_exceptions_are_caught_by_pcall()
    {
        // The message may carry a position in front, so match picks out just "bad".
        Assert.Equal("false|bad", Run("local ok, m = pcall(F.Calculator.Fail, 'bad') return tostring(ok) .. '|' .. m:match('bad')"));
    }

    [Fact]
    public void The_same_object_is_the_same_lua_value()
    {
        var calc = new Calculator();
        env.Globals.Set("a", calc);
        env.Globals.Set("b", calc);
        // The rawequal call ignores any equality metamethod, so two pushes of one object must give
        // one Lua value. Itself covers the way back through a method result.
        Assert.Equal("true", Run("return tostring(rawequal(a, b) and a:Itself() == a)"));
        Assert.Same(calc, env.Globals.Get<Calculator>("a"));
    }

    [Fact]
    public void A_destroyed_engine_object_reads_as_absent()
    {
        // This predicate tells the environment which objects count as gone, so it is set before
        // the object enters Lua.
        env.ObjectGone = Prop.IsDestroyedProp;
        var prop = new Prop();
        env.Globals.Set("p", prop);
        Assert.Equal("false3", Run("return tostring(IsNull(p)) .. p.Size"));
        prop.MarkDestroyed();
        // The value p was handed over while the object lived. It still exists in Lua afterwards,
        // but IsNull must now say true and reading a member must raise an error.
        Assert.Equal("true", Run("return tostring(IsNull(p))"));
        var e = Assert.Throws<LuaException>(() => env.DoString("return p.Size"));
        Assert.Contains("destroyed Prop", e.Message);
        // Handing over an already destroyed object gives plain nil, unlike p, which keeps its old
        // value.
        env.Globals.Set("q", prop);
        Assert.Equal("nil", Run("return tostring(q)"));
        Assert.Equal("true", Run("return tostring(IsNull(nil))"));
    }

    [Fact]
    public void Patchable_methods_can_be_replaced_from_lua_and_restored()
    {
        Assert.Equal("30|hello x", Run("return F.Calculator.Scaled(3) .. '|' .. F.Calculator():Greet('x')"));
        // A static method's replacement receives just the call's arguments: 3 gives 4 where the C#
        // method gave 30.
        env.DoString("hotfix.patch(F.Calculator, 'Scaled', function(x) return x + 1 end)");
        // An instance method's replacement gets the object first, so it can read self.Total, which
        // is 0 on a new Calculator and yields "patched x0".
        env.DoString("hotfix.patch(F.Calculator, 'Greet', function(self, who) return 'patched ' .. who .. self.Total end)");
        Assert.Equal("4|patched x0", Run("return F.Calculator.Scaled(3) .. '|' .. F.Calculator():Greet('x')"));
        // The patch was placed on the base class, and a call through the derived class must reach
        // it too.
        Assert.Equal("patched y0", Run("return F.ScientificCalculator():Greet('y')"));
        // Restoring must bring back the C# behaviour, which is why the next check repeats the
        // first one.
        env.DoString("hotfix.restore(F.Calculator, 'Scaled') hotfix.restore(F.Calculator, 'Greet')");
        Assert.Equal("30|hello x", Run("return F.Calculator.Scaled(3) .. '|' .. F.Calculator():Greet('x')"));
        // Patching works for methods prepared for it; for others, such as Add, the call must raise
        // an error naming the method.
        var e = Assert.Throws<LuaException>(() => env.DoString("hotfix.patch(F.Calculator, 'Add', print)"));
        Assert.Contains("Calculator.Add is not patchable", e.Message);
    }
}
