/*
 * Covers the static Log and the settings store that an engine keeps on disk. Log entries are
 * queued when written and handed to subscribers during Engine.Step, so the log tests write first,
 * step once and then look at what arrived. Subscriptions and the Enabled switch belong to the
 * static Log and outlast an engine, so those tests undo them in a finally block. The settings
 * tests give TestEngine a temporary root folder, which lets them reopen or prepare the same files.
 */
using Brisa.Engine.Logging;

namespace Brisa.Engine.Tests;

public class LogAndSettingsTests
{
    [Fact]
    public void Log_entries_from_a_background_thread_reach_subscribers_on_the_main_thread_in_order()
    {
        using var t = new TestEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        var received = new List<(string Message, int Thread)>();
        // Records the thread it is called on as well as the text, since delivery on the stepping
        // thread is half of what is being tested.
        void Subscriber(LogEntry e) => received.Add((e.Message, Environment.CurrentManagedThreadId));
        Log.Subscribe(Subscriber);
        try
        {
            var writer = new Thread(() =>
            {
                for (int i = 0; i < 200; i++) Log.Info("line " + i);
            });
            writer.Start();
            // Joining before the check means all 200 lines have been written while no frame has
            // run, so an empty list proves that writing does not call subscribers.
            writer.Join();
            Assert.Empty(received);
            t.Engine.Step(0.016);
            Assert.Equal(Enumerable.Range(0, 200).Select(i => "line " + i), received.Select(r => r.Message));
            Assert.All(received, r => Assert.Equal(mainThread, r.Thread));
        }
        finally { Log.Unsubscribe(Subscriber); }
    }

    [Fact]
    public void Entries_keep_tag_and_context_a_failing_subscriber_does_not_stop_the_others_and_the_switch_drops()
    {
        using var t = new TestEngine();
        var seen = new List<LogEntry>();
        void Failing(LogEntry e) => throw new InvalidOperationException("subscriber broke");
        void Recording(LogEntry e) => seen.Add(e);
        // Subscribed ahead of Recording, so the recorder sees entries only if the exception is
        // contained for each subscriber.
        Log.Subscribe(Failing);
        Log.Subscribe(Recording);
        try
        {
            var node = new Scene.SceneNode("N");
            Log.Tagged(LogLevel.Warning, "setText:", "bad value", node);
            // The switch counts when an entry is written, not when it is delivered: "dropped"
            // stays lost although logging is on again before the step.
            Log.Enabled = false;
            Log.Error("dropped");
            Log.Enabled = true;
            Log.Exception(new InvalidOperationException("boom"), node);
            t.Engine.Step(0.01);
            Assert.Equal(2, seen.Count);
            Assert.Equal(("setText:", "bad value", LogLevel.Warning), (seen[0].Tag, seen[0].Message, seen[0].Level));
            Assert.Same(node, seen[0].Context);
            // The message is built from the exception's type name without its namespace, followed
            // by its own text.
            Assert.Equal("InvalidOperationException: boom", seen[1].Message);
            Assert.Same(node, seen[1].Context);
        }
        finally
        {
            Log.Enabled = true;
            Log.Unsubscribe(Failing);
            Log.Unsubscribe(Recording);
        }
    }

    /// <summary>
    /// The numeric codes and names are fixed pairs that a reordering of the enum must not change.
    /// Info is the one level whose name differs, as "Log".
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, 0, "Error")]
    [InlineData(LogLevel.Assert, 1, "Assert")]
    [InlineData(LogLevel.Warning, 2, "Warning")]
    [InlineData(LogLevel.Info, 3, "Log")]
    [InlineData(LogLevel.Exception, 4, "Exception")]
    public void Entries_name_their_message_type(LogLevel level, int code, string name)
    {
        var entry = new LogEntry(level, "m", "");
        Assert.Equal((code, name), (entry.TypeCode, entry.TypeName));
    }

    [Fact]
    public void Stored_settings_survive_a_restart_of_the_engine()
    {
        string root = Directory.CreateTempSubdirectory("brisa-settings-").FullName;
        try
        {
            // The block disposes the first engine before the second opens the same root, so the
            // values below can only have come from disk.
            using (var first = new TestEngine(root))
            {
                first.Engine.Settings.SetString("LANG", "zh-CN");
                first.Engine.Settings.SetInt("volume", 7);
                first.Engine.Settings.SetFloat("scale", 1.25f);
                first.Engine.Settings.SetString("gone", "x");
                first.Engine.Settings.DeleteKey("gone");
            }
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder under it.
            using var second = new TestEngine(root);
            var settings = second.Engine.Settings;
            Assert.StartsWith(Path.Combine(root, "persistent", "settings"), settings.FilePath);
            Assert.Equal("zh-CN", settings.GetString("LANG"));
            Assert.Equal(7, settings.GetInt("volume"));
            Assert.Equal(1.25f, settings.GetFloat("scale"));
            Assert.False(settings.HasKey("gone"));
            Assert.Equal("fallback", settings.GetString("missing", "fallback"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_reported()
    {
        string root = Directory.CreateTempSubdirectory("brisa-settings-").FullName;
        try
        {
            // The path is put together by hand because the damaged file must exist before an
            // engine starts and could report its FilePath.
            var file = Path.Combine(root, "persistent", "settings", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "{ not json");
            using var t = new TestEngine(root);
            // Steps once so that the queued report is delivered before the log is searched for the
            // file's path.
            t.Step();
            Assert.False(t.Engine.Settings.HasKey("LANG"));
            // The unreadable text is kept unchanged beside the settings file, and the engine
            // carries on with no stored keys.
            Assert.Equal("{ not json", File.ReadAllText(file + ".bad"));
            Assert.True(t.LoggedError(file));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
