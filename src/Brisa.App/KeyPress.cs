using Brisa.Engine.Input;

namespace Brisa.App;

/// <summary>
/// A key the App presses by itself: down in <see cref="Frame"/>, held through <see cref="Last"/>, up in the frame after
/// (written KEY@FRAME for one frame, KEY@FRAME-LAST to hold it).
/// </summary>
public sealed record KeyPress(Key Key, int Frame, int Last)
{
    /// <summary>Reads "F5@60" or "D@20-80"; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    public static KeyPress Parse(string value)
    {
        int at = value.LastIndexOf('@');
        string frames = at < 0 ? "" : value[(at + 1)..];
        int dash = frames.IndexOf('-', StringComparison.Ordinal);
        // The key goes down in the frame after it is injected, so frame 1 cannot be reached.
        if (at <= 0 || !int.TryParse(dash < 0 ? frames : frames[..dash], out int frame) || frame < 2)
            throw new ArgumentException($"--press expects KEY@FRAME with a frame of at least 2, got '{value}' (KEY@FRAME-LAST holds the key through LAST)");
        int last = frame;
        if (dash >= 0 && (!int.TryParse(frames[(dash + 1)..], out last) || last < frame))
            throw new ArgumentException($"--press: the last frame of '{value}' must be a whole number not before {frame}");
        string name = value[..at];
        if (name.All(char.IsAsciiDigit) || !Enum.TryParse(name, ignoreCase: true, out Key key) || !Enum.IsDefined(key))
            throw new ArgumentException($"--press: '{name}' is not a key name (R, F5, Escape, ...)");
        return new KeyPress(key, frame, last);
    }
}
