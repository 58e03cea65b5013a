/*
 * Builds the bundles and their manifest from a content folder, or with --check has the builder
 * compare them and report. Arguments are parsed first, then the --types assemblies are registered,
 * and only then does one BundleBuilder do the work. The exit code is 0 on success, 1 when --check
 * finds something stale, and 2 for bad arguments, an assembly that cannot be loaded or a
 * BundlerException.
 */
using Brisa.Bundling;

// Command line: Brisa.Bundler [--content DIR] [--out DIR] [--check] [--force] [--no-prefix] [--types ASSEMBLY]...
// --types loads an assembly whose authorable component and data-asset types the content uses.
var content = "content";
var output = Path.Combine("out", "PackagedAssets");
bool check = false, force = false, prefix = true;
var typeAssemblies = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the option, and ++i consumes it. An option that comes last
        // without its value fails the guard and is reported by the default case.
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--check": check = true; break;
        case "--force": force = true; break;
        case "--no-prefix": prefix = false; break;
        case "--types" when i + 1 < args.Length: typeAssemblies.Add(args[++i]); break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: Brisa.Bundler [--content DIR] [--out DIR] [--check] [--force] [--no-prefix] [--types ASSEMBLY]...");
            return 2;
    }
}

try
{
    foreach (var path in typeAssemblies)
    {
        try
        {
            Brisa.Engine.Serialization.AuthoredTypes.RegisterAssembly(System.Reflection.Assembly.LoadFrom(Path.GetFullPath(path)));
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or ArgumentException or System.Reflection.ReflectionTypeLoadException)
        {
            Console.Error.WriteLine($"bundler: cannot load the types of '{path}': {e.Message}");
            return 2;
        }
    }
    var builder = new BundleBuilder(content, output) { Force = force, WritePrefix = prefix };
    if (check)
    {
        var stale = builder.Check(Console.WriteLine).Any(r => r.State == BundleState.Stale);
        // CheckManifest stands left of the || so that it runs, and prints its report, even when a
        // bundle is already known to be stale.
        return builder.CheckManifest(Console.WriteLine).State == BundleState.Stale || stale ? 1 : 0;
    }
    builder.Build(Console.WriteLine);
    builder.BuildManifest(Console.WriteLine);
    return 0;
}
catch (BundlerException e)
{
    Console.Error.WriteLine($"bundler: {e.Message}");
    return 2;
}
