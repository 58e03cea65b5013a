using Assets.Scripts.UI;
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// Turns the keyboard (W, A, S, D) and the on-screen joystick into the local player's current direction
/// <see cref="curDir"/> and hands each applied direction to <see cref="startMove"/>.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class PlayerInput : Behaviour
{
    public Vector2 lastJoystickVector2;
    public Vector2 lastBtnMoveVector2;

    /// <summary>The direction of the input applied last; zero while the player gives none.</summary>
    public Vector2 curDir;

    /// <summary>Script callback taking each applied direction.</summary>
    public Action<Vector2>? startMove;

    Joystick? _joystick;

    /// <summary>The live player input, or null.</summary>
    public static PlayerInput? Instance { get => HostState.Current.PlayerInput; private set => HostState.Current.PlayerInput = value; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _joystick = Joystick.Instance;
        if (_joystick is not null) _joystick.OnValueChanged += OnJoystickValue;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float y = input.GetKey(Key.W) ? 1 : input.GetKey(Key.S) ? -1 : 0;
        float x = input.GetKey(Key.A) ? -1 : input.GetKey(Key.D) ? 1 : 0;
        var keys = new Vector2(x, y);
        if (keys == Vector2.Zero && lastBtnMoveVector2 == Vector2.Zero) return;
        lastBtnMoveVector2 = keys;
        Apply(keys);
    }

    void OnJoystickValue(Vector2 value)
    {
        if (!IsActiveAndEnabled) return;
        if (value == Vector2.Zero && lastJoystickVector2 == Vector2.Zero) return;
        lastJoystickVector2 = value;
        Apply(value);
    }

    void Apply(Vector2 direction)
    {
        curDir = direction;
        if (startMove is { } call) LuaCallError.Guard("startMove", () => call(direction));
    }

    /// <summary>Stops listening to the joystick.</summary>
    public void Destroy()
    {
        if (_joystick is not null) _joystick.OnValueChanged -= OnJoystickValue;
        _joystick = null;
    }

    protected override void OnDestroy()
    {
        Destroy();
        if (Instance == this) Instance = null;
    }
}
