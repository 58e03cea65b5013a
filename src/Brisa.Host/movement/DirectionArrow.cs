using Assets.Scripts.UI;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>An optional child of the joystick that points where the stick is pushed and hides when it is let go.</summary>
[LuaBinding]
[Authorable]
public sealed class DirectionArrow : Behaviour
{
    Joystick? _joystick;

    protected override void Start()
    {
        _joystick = Node.Parent?.GetComponentInParent<Joystick>()
            ?? throw new InvalidOperationException("The directional arrow is an optional part of the joystick and it relies on the instance of the joystick!");
        _joystick.OnPointerUp += Hide;
        _joystick.OnValueChanged += Point;
        Node.SetActive(false);
    }

    void Hide(Vector2 _) => Node.SetActive(false);

    void Point(Vector2 value)
    {
        if (value == Vector2.Zero) return;
        Node.SetActive(true);
        Transform.LocalEulerAngles = new Vector3(0, 0, Angle(value));
    }

    /// <summary>The unsigned angle in degrees from +x to <paramref name="value"/>, negated when its y is 0 or below.</summary>
    public static float Angle(Vector2 value)
    {
        if (value.SqrMagnitude == 0) return 0;
        float unsigned = MathF.Acos(Math.Clamp(value.X / value.Magnitude, -1f, 1f)) * 180f / MathF.PI;
        return value.Y <= 0 ? -unsigned : unsigned;
    }

    protected override void OnDestroy()
    {
        if (_joystick is null) return;
        _joystick.OnPointerUp -= Hide;
        _joystick.OnValueChanged -= Point;
    }
}
