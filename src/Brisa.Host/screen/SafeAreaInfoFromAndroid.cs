/*
 * Turns the Java side's JSON into four insets, all or nothing: bad syntax, a wrong root and a bad
 * member all surface as FormatException, the one type SafeAreaAdapterUtil.GetAndoridSafeArea
 * catches to fall back to the engine's safe area.
 */
using System.Text.Json;
using Brisa.Lua.Binding;

namespace com.corvane.brisa.orbal;

/// <summary>The insets the Java screen utility's "getSafeAreaInfo" reports, in native pixels.</summary>
[LuaBinding]
public sealed class SafeAreaInfoFromAndroid
{
    public int top, bottom, left, right;

    /// <summary>Reads the four integer members of the JSON text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static SafeAreaInfoFromAndroid Parse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // Must precede the member reads: TryGetProperty throws InvalidOperationException on an
            // array or a bare number, which would escape the caller's catch.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the safe-area description is not a JSON object: {json}");
            return new SafeAreaInfoFromAndroid
            {
                top = Member(root, "top"), bottom = Member(root, "bottom"), left = Member(root, "left"), right = Member(root, "right"),
            };
        }
        catch (JsonException e)
        {
            throw new FormatException($"the safe-area description is not valid JSON: {e.Message}", e);
        }
    }

    private static int Member(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
            throw new FormatException($"the safe-area description has no \"{name}\"");
        // The kind is tested first because TryGetInt32 throws on a non-number. 80 and -5 pass;
        // "80" in quotes, 80.5 and 3000000000 are refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
            throw new FormatException($"the safe-area description's \"{name}\" is not an integer: {value.GetRawText()}");
        return n;
    }
}
