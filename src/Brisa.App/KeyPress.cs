using Brisa.Engine.Input;

namespace Brisa.App;

/// <summary>A key the App presses by itself: down in <see cref="Frame"/>, up in the next (written KEY@FRAME).</summary>
public sealed record KeyPress(Key Key, int Frame)
{
    /// <summary>Reads "F5@60"; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    public static KeyPress Parse(string value)
    {
        int at = value.LastIndexOf('@');
        // The key goes down in the frame after it is injected, so frame 1 cannot be reached.
        if (at <= 0 || !int.TryParse(value[(at + 1)..], out int frame) || frame < 2)
            throw new ArgumentException($"--press expects KEY@FRAME with a frame of at least 2, got '{value}'");
        string name = value[..at];
        if (name.All(char.IsAsciiDigit) || !Enum.TryParse(name, ignoreCase: true, out Key key) || !Enum.IsDefined(key))
            throw new ArgumentException($"--press: '{name}' is not a key name (R, F5, Escape, ...)");
        return new KeyPress(key, frame);
    }
}
