/*
 * Compares the generated Markdown reference of the Lua API with fixed texts and with the bindings
 * themselves. Section fetches the part for one type, and the tests check it in two ways: whole
 * sections against literal Markdown, and member names parsed from the lines against what
 * LuaBindings holds. The literal tests fix the layout, while the parsed test catches a member that
 * is documented but not registered, or the reverse.
 */
using System.Text.RegularExpressions;
using Brisa.Lua.Binding;
using Brisa.Lua.Tests.Fixtures;

namespace Brisa.Lua.Tests;

public class ApiReferenceTests
{
    /// <summary>
    /// The runtime joins a nested type's name with '+', while Lua paths use dots, so
    /// Thermostat+Mode is looked up as "CS.Brisa.Lua.Tests.Fixtures.Thermostat.Mode". Single fails
    /// on a missing section and on a duplicate one.
    /// </summary>
    static string Section(Type t)
    {
        string path = "CS." + t.FullName!.Replace('+', '.');
        return Assert.Single(LuaApiReference.Sections(typeof(Thermostat).Assembly), s => s.LuaPath == path).Markdown;
    }

    [Fact]
    public void SectionsOfReferencedAssembliesJoinInPathOrder()
    {
        var paths = LuaApiReference.Sections(typeof(Thermostat).Assembly).Select(s => s.LuaPath).ToArray();
        Assert.Contains("CS.Brisa.Lua.Modules.BinaryBlock", paths);
        Assert.Contains("CS.Brisa.Lua.Tests.Fixtures.Calculator", paths);
        // One comparison proves two things: a repeated path would make the left side shorter, and
        // a misplaced one would differ in position. Ordinal order keeps the result independent of
        // the culture.
        Assert.Equal(paths.Distinct().Order(StringComparer.Ordinal), paths);
    }

    [Fact]
    public void ClassSectionShowsOverloadsResultsAccessAndSummaries()
    {
        // A raw string takes its line endings from the source file, hence the Replace. The blank
        // last line means the section ends with one newline. A by-reference value appears after
        // the arrow: Measure returns its boolean and then missing, while Nudge lists steps as
        // argument and as result. Members without a summary have no dash.
        Assert.Equal("""
            ## `CS.Brisa.Lua.Tests.Fixtures.Thermostat`

            Class. A documented bound class for the generated API reference.

            **Constructors**

            - `Thermostat() -> Thermostat`

            **Methods**

            - `obj:Measure(value: number) -> boolean, missing: number` — Takes a reading; true when it is below the target.
            - `obj:Nudge(steps: integer) -> steps: integer`
            - `obj:Raise(degrees: integer) -> number` — Raises the target by whole degrees.
            - `obj:Raise(degrees: number, limit: number) -> number` — Raises the target by `degrees`, clamped to `limit`.

            **Properties and fields**

            - `obj.Current: Thermostat.Mode` (read-only) — What the heater does.
            - `obj.Reading: number` (read-only) — The reading of the last `Measure`, spread over two lines in the source.
            - `obj.Target: number` (read/write) — The target in degrees.

            """.Replace("\r\n", "\n"), Section(typeof(Thermostat)));
    }

    [Fact]
    public void EnumSectionListsValuesInOrderUnderTheNestedPath()
    {
        // Values follow their numbers, 0 to 2; sorting by name would put Eco first.
        Assert.Equal("""
            ## `CS.Brisa.Lua.Tests.Fixtures.Thermostat.Mode`

            Enum: values are integers. Heater states.

            **Values**

            - `Thermostat.Mode.Off = 0` — Not heating.
            - `Thermostat.Mode.Eco = 1`
            - `Thermostat.Mode.Heat = 2`

            """.Replace("\r\n", "\n"), Section(typeof(Thermostat.Mode)));
    }

    [Theory]
    [InlineData(typeof(Calculator))]
    [InlineData(typeof(ScientificCalculator))]
    [InlineData(typeof(Vec3))]
    [InlineData(typeof(Tag))]
    [InlineData(typeof(Registry))]
    [InlineData(typeof(Thermostat))]
    public void ListsExactlyTheMembersTheWrapperRegisters(Type type)
    {
        var binding = LuaBindings.Find(type)!;
        // prefix "obj:" / "obj." / "Owner." / none (constructor), the name, then "(" for calls, ": " for values, ":Add" for events
        var items = Section(type).Split('\n')
            .Select(l => Regex.Match(l, @"^- `(obj[:.]|" + Regex.Escape(type.Name) + @"\.)?(\w+)(\(|: |:Add)"))
            .Where(m => m.Success)
            .Select(m => (Kind: (m.Groups[1].Value.StartsWith("obj", StringComparison.Ordinal) ? "instance " : m.Groups[1].Success ? "static " : "") + m.Groups[3].Value,
                Name: m.Groups[2].Value, Line: m.Value))
            .ToArray();
        // A kind joins the prefix and the closing mark: "- `obj:Raise(" becomes "instance (" with
        // the name Raise, and a line without a prefix, as constructors have, becomes just "(".
        string[] Listed(string kind) => items.Where(i => i.Kind == kind).Select(i => i.Name).Distinct().Order(StringComparer.Ordinal).ToArray();
        // Overloads share a name, so Distinct on both sides makes this a comparison of names and
        // not of signatures.
        static string[] Sorted(IEnumerable<string> names) => names.Distinct().Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(Sorted(binding.Methods.Select(m => m.Name)), Listed("instance ("));
        Assert.Equal(Sorted(binding.StaticMethods.Select(m => m.Name)), Listed("static ("));
        Assert.Equal(Sorted(binding.Getters.Select(g => g.Key)), Listed("instance : "));
        Assert.Equal(Sorted(binding.StaticGetters.Select(g => g.Key)), Listed("static : "));
        // This pattern accepts any owner before the dot and so mixes instance and static members,
        // which is why both setter lists are joined below.
        var writable = Section(type).Split('\n').Where(l => l.Contains("(read/write)")).Select(l => Regex.Match(l, @"^- `\w+\.(\w+):").Groups[1].Value);
        Assert.Equal(Sorted(binding.Setters.Concat(binding.StaticSetters).Select(s => s.Key)), Sorted(writable));
        // Constructor overloads all carry the type's name and collapse to one entry; a type
        // without a registered constructor must list none.
        Assert.Equal(binding.Constructor != 0 ? [type.Name] : [], Listed("("));
    }
}
