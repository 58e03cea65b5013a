using System.Diagnostics;
using System.Text;

namespace Brisa.App.Tests;

/// <summary>The outcome of running the built App in a process of its own.</summary>
public sealed record AppRun(int ExitCode, string StandardOutput, string StandardError)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Runs Brisa.App from this test's output folder. A window never opens inside the test
    /// process: raylib allows one per process and dies without a display.
    /// </summary>
    public static AppRun Start(IEnumerable<string> args, bool withoutDisplay = false) => Start(args, new AppRunOptions { WithoutDisplay = withoutDisplay });

    /// <summary>What raylib prints when the X server refuses the window's connection.</summary>
    private const string DisplayRefused = "X11: Failed to open display";

    /// <summary>
    /// Runs Brisa.App with the environment and the line watcher of <paramref name="options"/>. A window run
    /// that the virtual X server refused to connect (it happens now and then while other test processes start)
    /// is run once more: that refusal says nothing about the App.
    /// </summary>
    public static AppRun Start(IEnumerable<string> args, AppRunOptions options)
    {
        var run = StartOnce(args, options);
        if (!options.WithoutDisplay && run.ExitCode != 0 && run.StandardOutput.Contains(DisplayRefused, StringComparison.Ordinal))
            run = StartOnce(args, options);
        return run;
    }

    private static readonly string TestDataHome = Path.Combine(Path.GetTempPath(), $"brisa-app-tests-{Environment.ProcessId}", "data");

    private static AppRun StartOnce(IEnumerable<string> args, AppRunOptions options)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brisa.App.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (options.WithoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // The App keeps stored settings (the chosen language, ...) in its writable folder: runs of this test process
        // share one of their own, so a developer's choices never change what a test sees.
        start.Environment["XDG_DATA_HOME"] = TestDataHome;
        foreach (var (name, value) in options.Environment) start.Environment[name] = value;

        using var process = new Process { StartInfo = start };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        Exception? lineFailure = null;
        void Collect(StringBuilder into, string? line)
        {
            if (line is null) return;
            lock (into) into.AppendLine(line);
            // The callback runs on a stream-reading thread, where an exception would end the test process.
            try { options.OnLine?.Invoke(process, line); }
            catch (Exception e) { Interlocked.CompareExchange(ref lineFailure, e, null); }
        }
        process.OutputDataReceived += (_, e) => Collect(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Collect(stderr, e.Data);
        if (!process.Start()) throw new InvalidOperationException("could not start Brisa.App");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Brisa.App {string.Join(' ', args)} did not exit within {Timeout}");
        }
        // Waits for the redirected streams to reach their end.
        process.WaitForExit();
        if (lineFailure is not null)
            throw new InvalidOperationException($"the line callback failed: {lineFailure.Message}", lineFailure);
        lock (stdout) lock (stderr) return new AppRun(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
}

/// <summary>How <see cref="AppRun.Start(IEnumerable{string}, AppRunOptions)"/> runs the App.</summary>
public sealed record AppRunOptions
{
    /// <summary>Remove the display variables, so no window can open.</summary>
    public bool WithoutDisplay { get; init; }

    /// <summary>Variables set for the App's process.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

    /// <summary>Called with each line the App writes (standard output or error) as it comes.</summary>
    public Action<Process, string>? OnLine { get; init; }
}
