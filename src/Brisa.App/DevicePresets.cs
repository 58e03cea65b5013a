/*
 * Loads simulated-device presets from JSON and picks one by name. Find reads the file and passes
 * its text to Parse, which builds each array entry through Device and the small readers that check
 * single values. A reader's failure gains the entry's index, then the source's name, and leaves as
 * an AppStartException. The whole list is checked before the name is looked up, so one faulty
 * entry blocks the choice of any other.
 */
using System.Text.Json;
using Brisa.Engine.Platform;

namespace Brisa.App;

/// <summary>The simulated devices of the settings file "devices.json" beside the App, chosen with --device NAME.</summary>
public static class DevicePresets
{
    /// <summary>The settings file's name, in the App's folder.</summary>
    public const string FileName = "devices.json";

    /// <summary>The presets file beside the App.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The device named <paramref name="name"/> in <paramref name="file"/>; throws <see cref="AppStartException"/> saying what is wrong.</summary>
    public static SimulatedDevice Find(string file, string name)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AppStartException($"--device {name}: the device presets {file} cannot be read: {e.Message}");
        }
        var devices = Parse(text, file);
        // Names match by exact case, and the first of two equal names wins.
        return devices.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.Ordinal))
            ?? throw new AppStartException($"--device {name}: no such device in {file}; known: {string.Join(", ", devices.Select(d => d.Name))}");
    }

    /// <summary>Reads every preset; throws <see cref="AppStartException"/> naming the file and the faulty entry.</summary>
    public static IReadOnlyList<SimulatedDevice> Parse(string json, string source)
    {
        try
        {
            // The document is disposed on return, so Device must copy plain values out and keep no
            // JsonElement.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("devices", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("it needs a \"devices\" array");
            var devices = new List<SimulatedDevice>();
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                // JsonElement throws KeyNotFoundException for a missing member and
                // InvalidOperationException for a value of the wrong JSON kind. Both become a
                // FormatException so the outer catch handles them. The index counts from 0: a
                // fault in the third entry reads "device 2".
                try { devices.Add(Device(entry)); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    throw new FormatException($"device {index}: {e.Message}", e);
                }
                index++;
            }
            return devices;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new AppStartException($"the device presets {source} are not valid: {e.Message}");
        }
    }

    private static SimulatedDevice Device(JsonElement e)
    {
        string name = Text(e, "name");
        int width = Size(e, "width"), height = Size(e, "height");
        int nativeWidth = Size(e, "nativeWidth"), nativeHeight = Size(e, "nativeHeight");
        // Stays null without a "cutout" member. Insets are checked against the native size, not
        // width and height.
        DisplayInsets? cutout = null;
        if (e.TryGetProperty("cutout", out var c))
            cutout = new DisplayInsets(Inset(c, "top", nativeHeight), Inset(c, "bottom", nativeHeight), Inset(c, "left", nativeWidth), Inset(c, "right", nativeWidth));
        string platform = Text(e, "platform");
        // TryParse also accepts numeric text, so IsDefined is needed to reject a number that
        // matches no member.
        if (!Enum.TryParse(platform, ignoreCase: false, out PlatformKind kind) || !Enum.IsDefined(kind))
            throw new FormatException($"\"platform\" {platform} is none of {string.Join(", ", Enum.GetNames<PlatformKind>())}");
        bool emulator = e.TryGetProperty("emulator", out var em) && em.GetBoolean();
        return new SimulatedDevice(name, width, height, nativeWidth, nativeHeight, cutout, kind, Text(e, "model"), Size(e, "ppi"), Whole(e, "sdkInt"), emulator);
    }

    /// <summary>
    /// A JSON null fails here just as "" does.
    /// </summary>
    private static string Text(JsonElement e, string member) =>
        e.GetProperty(member).GetString() is { Length: > 0 } s ? s : throw new FormatException($"\"{member}\" is empty");

    /// <summary>
    /// 2.5 or 3000000000 makes TryGetInt32 return false and gets this message; a quoted "5" throws
    /// InvalidOperationException instead.
    /// </summary>
    private static int Whole(JsonElement e, string member) =>
        e.GetProperty(member).TryGetInt32(out int n) && n >= 0 ? n : throw new FormatException($"\"{member}\" must be a whole number of at least 0");

    private static int Size(JsonElement e, string member)
    {
        int n = Whole(e, member);
        return n is >= 1 and <= 8192 ? n : throw new FormatException($"\"{member}\" must be from 1 to 8192, got {n}");
    }

    private static int Inset(JsonElement c, string member, int side)
    {
        // An absent side counts as 0. With a side of 1920, 1919 passes and 1920 is refused.
        int n = c.TryGetProperty(member, out _) ? Whole(c, member) : 0;
        return n < side ? n : throw new FormatException($"cut-out \"{member}\" {n} covers the whole display");
    }
}
