using System.Diagnostics;
using System.Runtime.InteropServices;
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
/// progress entry is gone. Every frame records its wall time, the main thread's CPU time and the collector's pauses;
/// after each load the same number of frames runs with nothing loading, so that a long frame caused by the load can
/// be told from one caused by the scheduler on a busy machine.
/// Run: <c>dotnet run -c Release --project bench/Brisa.Bench -- data-file</c>.
/// </summary>
public static partial class FileLoadRun
{
    const int Size = 64 << 20;
    const int Rounds = 20;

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

        var plainSeconds = new List<double>();
        var moduleSeconds = new List<double>();
        var loading = new FrameStats();
        var idle = new FrameStats();
        for (int round = -1; round < Rounds; round++)
        {
            bool warmUp = round < 0;
            var watch = Stopwatch.StartNew();
            var plain = File.ReadAllBytes(path);
            double plainTime = watch.Elapsed.TotalSeconds;
            GC.KeepAlive(plain);

            var roundFrames = new FrameStats();
            watch.Restart();
            var frame = FrameProbe.Start();
            long id = (long)lua.DoString(call)[0]!;
            roundFrames.Add(frame.Stop());
            while (LuaDataManager.GetDataProgress((int)id, out _, out _, out _))
            {
                frame = FrameProbe.Start();
                engine.Step(0);
                roundFrames.Add(frame.Stop());
            }
            double moduleTime = watch.Elapsed.TotalSeconds;
            if (LuaDataManager.GetDataSize((int)id) != Size) throw new InvalidOperationException("the load did not fill its block");
            lua.DoString("dm.unload_data(" + id + ")");

            var idleFrames = new FrameStats();
            for (int i = 0; i < roundFrames.Count; i++)
            {
                frame = FrameProbe.Start();
                engine.Step(0);
                idleFrames.Add(frame.Stop());
            }
            if (warmUp) continue;
            plainSeconds.Add(plainTime);
            moduleSeconds.Add(moduleTime);
            loading.Merge(roundFrames);
            idle.Merge(idleFrames);
        }
        double mb = Size / 1e6;
        double plainMedian = Median(plainSeconds), moduleMedian = Median(moduleSeconds);
        Console.WriteLine($"rounds                      {Rounds} after one warm-up");
        Console.WriteLine($"File.ReadAllBytes           {mb / plainMedian,8:F0} MB/s (median round; {mb * Rounds / plainSeconds.Sum():F0} over all rounds)");
        Console.WriteLine($"load_data_async_from_file   {mb / moduleMedian,8:F0} MB/s (median round; {mb * Rounds / moduleSeconds.Sum():F0} over all rounds)");
        Console.WriteLine($"ratio (module / plain)      {plainMedian / moduleMedian,8:F2} (median rounds; {plainSeconds.Sum() / moduleSeconds.Sum():F2} over all rounds)");
        Console.WriteLine($"frames while loading        {loading}");
        Console.WriteLine($"same frames, nothing loads  {idle}");
        HostState.Reset();
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// One frame's wall time, the main thread's CPU time and the longest pause of a collection that ended in the frame
    /// (it stopped every thread, the main one too), in milliseconds.
    /// </summary>
    readonly record struct FrameCost(double WallMs, double CpuMs, double GcPauseMs);

    readonly struct FrameProbe
    {
        readonly long wallStart;
        readonly long cpuStart;
        readonly int collectionsStart;

        FrameProbe(long wall, long cpu, int collections)
        {
            wallStart = wall;
            cpuStart = cpu;
            collectionsStart = collections;
        }

        public static FrameProbe Start() => new(Stopwatch.GetTimestamp(), ThreadCpuNanoseconds(), GC.CollectionCount(0));

        public FrameCost Stop()
        {
            double wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
            double cpu = (ThreadCpuNanoseconds() - cpuStart) / 1e6;
            double pause = 0;
            if (GC.CollectionCount(0) != collectionsStart)
                foreach (var p in GC.GetGCMemoryInfo(GCKind.Any).PauseDurations) pause = Math.Max(pause, p.TotalMilliseconds);
            return new(wall, cpu, pause);
        }
    }

    sealed class FrameStats
    {
        public int Count;
        double longestWall, longestCpu, longestGcPause;
        int over2MsWall, collections;

        public void Add(FrameCost cost)
        {
            Count++;
            longestWall = Math.Max(longestWall, cost.WallMs);
            longestCpu = Math.Max(longestCpu, cost.CpuMs);
            longestGcPause = Math.Max(longestGcPause, cost.GcPauseMs);
            if (cost.GcPauseMs > 0) collections++;
            if (cost.WallMs > 2) over2MsWall++;
        }

        public void Merge(FrameStats other)
        {
            Count += other.Count;
            longestWall = Math.Max(longestWall, other.longestWall);
            longestCpu = Math.Max(longestCpu, other.longestCpu);
            longestGcPause = Math.Max(longestGcPause, other.longestGcPause);
            over2MsWall += other.over2MsWall;
            collections += other.collections;
        }

        public override string ToString() =>
            $"{Count} frames: longest main-thread CPU {longestCpu:F3} ms, longest wall {longestWall:F2} ms, "
            + $"{collections} collections (longest pause {longestGcPause:F2} ms), {over2MsWall} frames over 2 ms wall";
    }

    // The calling thread's CPU time (Linux CLOCK_THREAD_CPUTIME_ID): work done, without the time the scheduler gave to other processes.
    const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static long ThreadCpuNanoseconds()
    {
        if (ClockGetTime(ClockThreadCpuTime, out var time) != 0) throw new InvalidOperationException("clock_gettime(CLOCK_THREAD_CPUTIME_ID) failed");
        return time.Seconds * 1_000_000_000 + time.Nanoseconds;
    }
}
