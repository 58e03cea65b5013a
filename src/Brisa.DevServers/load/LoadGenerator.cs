using System.Diagnostics;
using System.Globalization;

namespace Brisa.DevServers.Load;

/// <summary>
/// Puts a session server under load: opens many client sessions, each sending
/// "dev.devHandler.echo" requests in a closed loop (one in flight per session), and measures the
/// answered requests per second, their latencies and the process's thread count.
/// </summary>
public static class LoadGenerator
{
    /// <summary>Sessions connecting at the same time, so that a thousand do not all knock at once.</summary>
    private const int ConcurrentOpens = 64;
    /// <summary>Descriptors a session takes in this process: its client socket and the server's end.</summary>
    private const int DescriptorsPerSession = 2;
    /// <summary>Room kept for what else the process opens meanwhile.</summary>
    private const int DescriptorMargin = 64;
    private static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan FinishWait = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ThreadSampling = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Opens <paramref name="sessions"/> sessions to <paramref name="url"/>, runs them for
    /// <paramref name="warmup"/> unmeasured and then <paramref name="duration"/> measured, and closes them.
    /// A session that fails to connect or to complete its handshake fails the run.
    /// </summary>
    public static async Task<LoadReport> Run(Uri url, int sessions, TimeSpan duration, TimeSpan warmup, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sessions, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(duration, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(warmup, TimeSpan.Zero);
        CheckDescriptors(sessions);

        var open = new List<LoadSession>(sessions);
        int threads;
        try
        {
            using (var opening = new SemaphoreSlim(ConcurrentOpens))
            {
                var opened = Enumerable.Range(0, sessions).Select(async _ =>
                {
                    await opening.WaitAsync(cancel).ConfigureAwait(false);
                    try { return await LoadSession.Open(url, OpenWait, cancel).ConfigureAwait(false); }
                    finally { opening.Release(); }
                }).ToList();
                try { await Task.WhenAll(opened).ConfigureAwait(false); }
                finally { open.AddRange(opened.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result)); }
            }

            long from = Stopwatch.GetTimestamp() + Ticks(warmup);
            long until = from + Ticks(duration);
            foreach (var session in open)
                session.Run(from, until);
            threads = await SampleThreads(until, cancel).ConfigureAwait(false);
            try { await Task.WhenAll(open.Select(s => s.Finished)).WaitAsync(FinishWait, cancel).ConfigureAwait(false); }
            catch (TimeoutException) { }   // the requests still unanswered count as errors
        }
        catch
        {
            await CloseAll(open).ConfigureAwait(false);
            throw;
        }
        // Counts are read once no callback can add to them.
        if (!await CloseAll(open).ConfigureAwait(false))
            throw new TimeoutException($"sessions to {url} did not close within {FinishWait.TotalSeconds} s");
        return Report(open, duration, threads);
    }

    /// <summary>Closes the sessions; false when some did not close in time.</summary>
    private static async Task<bool> CloseAll(List<LoadSession> sessions)
    {
        foreach (var session in sessions)
            session.Close();
        var closed = Task.WhenAll(sessions.Select(s => s.Closed));
        return await Task.WhenAny(closed, Task.Delay(FinishWait)).ConfigureAwait(false) == closed;
    }

    /// <summary>
    /// Refuses, before any session opens, a run that would pass the process's open-file limit (where
    /// /proc tells it): past it the runtime itself fails, not only the sessions.
    /// </summary>
    private static void CheckDescriptors(int sessions)
    {
        if (OpenFileLimit() is not { } limit)
            return;
        long need = Directory.GetFileSystemEntries("/proc/self/fd").Length + (long)sessions * DescriptorsPerSession + DescriptorMargin;
        if (need > limit)
            throw new InvalidOperationException($"{sessions} sessions need about {need} file descriptors in this process, "
                + $"more than its limit of {limit}: raise it (ulimit -n) or run fewer sessions");
    }

    /// <summary>The soft limit of open files from /proc/self/limits; null where there is none or it is unlimited.</summary>
    private static long? OpenFileLimit()
    {
        const string Limits = "/proc/self/limits", Row = "Max open files";
        if (!File.Exists(Limits))
            return null;
        var row = File.ReadLines(Limits).FirstOrDefault(line => line.StartsWith(Row, StringComparison.Ordinal));
        var soft = row?[Row.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : null;
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>The most threads the process had, sampled until <paramref name="until"/>.</summary>
    private static async Task<int> SampleThreads(long until, CancellationToken cancel)
    {
        int most = 0;
        while (true)
        {
            using (var process = Process.GetCurrentProcess())
                most = Math.Max(most, process.Threads.Count);
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (left <= TimeSpan.Zero)
                break;
            await Task.Delay(left < ThreadSampling ? left : ThreadSampling, cancel).ConfigureAwait(false);
        }
        return most;
    }

    private static LoadReport Report(List<LoadSession> sessions, TimeSpan duration, int threads)
    {
        var latencies = sessions.SelectMany(s => s.Latencies).ToArray();
        Array.Sort(latencies);
        return new LoadReport(
            Sessions: sessions.Count,
            Seconds: duration.TotalSeconds,
            Sent: sessions.Sum(s => s.Sent),
            Answered: latencies.Length,
            WrongAnswers: sessions.Sum(s => s.WrongAnswers),
            SessionsLost: sessions.Count(s => s.ClosedEarly),
            P50Ms: Milliseconds(Percentile(latencies, 0.50)),
            P99Ms: Milliseconds(Percentile(latencies, 0.99)),
            MaxMs: Milliseconds(latencies.Length == 0 ? 0 : latencies[^1]),
            Threads: threads);
    }

    /// <summary>The nearest-rank percentile of sorted values; 0 for none.</summary>
    internal static long Percentile(long[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
