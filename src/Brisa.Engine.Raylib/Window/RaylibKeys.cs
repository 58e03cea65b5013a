/*
 * Pairs engine keys with raylib key codes in one table, built when the class is initialised and
 * only read afterwards. RaylibWindow.PollDevices walks it on every poll and asks raylib for the
 * state of each code, so a key without a row here never reaches the game as down, pressed or
 * released.
 */
using Raylib_cs;

namespace Brisa.Engine.Raylib.Window;

using Brisa.Engine.Input;
using Brisa.Engine.Window;

/// <summary>The engine's keys and the raylib key codes they are read from.</summary>
internal static class RaylibKeys
{
    /// <summary>Every engine key except <see cref="Key.None"/>, with its raylib code.</summary>
    public static readonly (Key Key, KeyboardKey Code)[] Map = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Each of the three loops steps both enums together, which holds only while both number
        // these keys in one unbroken run: i = 2 pairs Key.A + 2 with KeyboardKey.A + 2.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
