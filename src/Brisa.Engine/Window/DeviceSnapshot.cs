using System.Numerics;
using Brisa.Engine.Input;

namespace Brisa.Engine.Window;

/// <summary>
/// The state of the input devices for one frame. Positions are in screen space: origin at the
/// bottom left, y up. "Pressed" and "released" mean "since the previous frame".
/// </summary>
public sealed record DeviceSnapshot(
    Vector2 MousePosition,
    PointerButtons ButtonsDown,
    PointerButtons ButtonsPressed,
    PointerButtons ButtonsReleased,
    Vector2 Wheel,
    IReadOnlyList<TouchPoint> Touches,
    IReadOnlyList<Key> KeysDown,
    IReadOnlyList<Key> KeysPressed,
    IReadOnlyList<Key> KeysReleased,
    string TypedText)
{
    /// <summary>No device activity at all.</summary>
    public static DeviceSnapshot Empty { get; } =
        new(Vector2.Zero, PointerButtons.None, PointerButtons.None, PointerButtons.None, Vector2.Zero, [], [], [], [], "");
}
