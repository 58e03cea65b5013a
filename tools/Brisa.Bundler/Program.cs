using Brisa.Bundler;

// Command line: Brisa.Bundler [--content DIR] [--out DIR] [--check] [--force] [--no-prefix]
var content = "content";
var output = Path.Combine("out", "PackagedAssets");
bool check = false, force = false, prefix = true;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--check": check = true; break;
        case "--force": force = true; break;
        case "--no-prefix": prefix = false; break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: Brisa.Bundler [--content DIR] [--out DIR] [--check] [--force] [--no-prefix]");
            return 2;
    }
}

try
{
    var builder = new BundleBuilder(content, output) { Force = force, WritePrefix = prefix };
    if (check)
    {
        var stale = builder.Check(Console.WriteLine).Any(r => r.State == BundleState.Stale);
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
