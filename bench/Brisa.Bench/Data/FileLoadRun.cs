using System.Diagnostics;
using Brisa.Engine;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using Brisa.Host.Data;
using Brisa.Host.Launch;
using Brisa.Lua;

namespace Brisa.Bench.Data;

/// <summary>
/// <c>load_data_async_from_file</c> of a 64 MB file against <c>File.ReadAllBytes</c> of the same file, alternating,
/// with the page cache warm. The load is driven as a game drives it: one engine frame after another until the
/// progress entry is gone; every frame's main-thread time is measured, so the longest frame is the load's cost
/// to the main thread (frames do nothing else). Run: <c>dotnet run -c Release --project bench/Brisa.Bench -- data-file</c>.
/// </summary>
public static class FileLoadRun
{
    const int Size = 64 << 20;
    const int Rounds = 10;

    public static int Run()
    {
        Log.EchoToConsole = false;
        string folder = Directory.CreateTempSubdirectory("brisa-bench-data-").FullName;
        string path = Path.Combine(folder, "block.bin");
        var bytes = new byte[Size];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        HostState.Reset();
        using var engine = new GameEngine(new EngineOptions { DataPath = folder });
        new SceneNode(engine, "LuaDataManager").AddComponent<LuaDataManager>();
        using var lua = new LuaEnv();
        lua.AddBuiltin("datamanager", LuaDataManager.LuaopenDataManager);
        lua.DoString("dm = require 'datamanager'");
        string call = "return dm.load_data_async_from_file('" + path.Replace("\\", "\\\\", StringComparison.Ordinal) + "', 0, " + Size + ")";

        double plainSeconds = 0, moduleSeconds = 0, longestFrameMs = 0;
        int frames = 0;
        for (int round = -1; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            var plain = File.ReadAllBytes(path);
            double plainTime = watch.Elapsed.TotalSeconds;
            GC.KeepAlive(plain);

            watch.Restart();
            var frame = Stopwatch.StartNew();
            long id = (long)lua.DoString(call)[0]!;
            double longest = frame.Elapsed.TotalMilliseconds;
            while (LuaDataManager.GetDataProgress((int)id, out _, out _, out _))
            {
                frame.Restart();
                engine.Step(0);
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
                frames++;
            }
            double moduleTime = watch.Elapsed.TotalSeconds;
            if (LuaDataManager.GetDataSize((int)id) != Size) throw new InvalidOperationException("the load did not fill its block");
            lua.DoString("dm.unload_data(" + id + ")");
            if (round < 0) continue; // warm-up
            plainSeconds += plainTime;
            moduleSeconds += moduleTime;
            longestFrameMs = Math.Max(longestFrameMs, longest);
        }
        double mb = Size / 1e6 * Rounds;
        Console.WriteLine($"File.ReadAllBytes          {mb / plainSeconds,8:F0} MB/s");
        Console.WriteLine($"load_data_async_from_file  {mb / moduleSeconds,8:F0} MB/s");
        Console.WriteLine($"ratio (module / plain)     {plainSeconds / moduleSeconds,8:F2}");
        Console.WriteLine($"longest main-thread frame  {longestFrameMs,8:F3} ms over {frames} frames");
        HostState.Reset();
        Directory.Delete(folder, recursive: true);
        return 0;
    }
}
