using System.Globalization;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;

namespace Brisa.Host.Diag;

/// <summary>Writes every engine log message to a daily file "/Log/yyyy-MM-dd.txt" under the writable data folder.</summary>
public sealed class DULuaWriteLog : Behaviour
{
    /// <summary>Local wall clock; tests replace it to pin the date.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public string path = "";
    public string logName = "";
    public string logPath = "";

    protected override void Awake()
    {
        path = Engine.Paths.PersistentDataPath + "/Log";
        logName = Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".txt";
        logPath = path + "/" + logName;
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
        else
            foreach (var file in Directory.GetFiles(path))
                if (Path.GetFileName(file) != logName)
                    File.Delete(file);
        // Its own engine's log: the current engine may be another one when this node goes.
        Engine.Log.Subscribe(Write);
    }

    protected override void OnDestroy() => Engine.Log.Unsubscribe(Write);

    /// <summary>The line written for <paramref name="entry"/> at <paramref name="time"/>.</summary>
    public static string FormatLine(DateTime time, LogEntry entry)
    {
        var stamp = time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return entry.Level is LogLevel.Error or LogLevel.Warning or LogLevel.Exception
            ? string.Format(CultureInfo.InvariantCulture, "[{0}] {1} \n stackTrace = {2}  type = {3}", stamp, entry.Text, entry.StackTrace, entry.TypeName)
            : string.Format(CultureInfo.InvariantCulture, "[{0}] {1} \n ", stamp, entry.Text);
    }

    private void Write(LogEntry entry)
    {
        using var writer = new StreamWriter(logPath, append: true);
        writer.WriteLine(FormatLine(Now(), entry));
        writer.Flush();
    }
}
