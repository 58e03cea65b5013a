using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Assets.Scripts.UI;

/// <summary>
/// The on-screen joystick: a background and a handle under a node that takes pointer presses. Every frame it
/// reports the handle's offset over <see cref="maxRadius"/> through <see cref="OnValueChanged"/> (zero when idle).
/// A dynamic joystick moves its background to where the finger goes down; a fixed one stays where it is.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The pointer id that means no pointer is active.</summary>
    const int NoPointer = int.MinValue;

    [Serialized] public float maxRadius = 100;
    [Serialized] public Direction activatedAxis = (Direction)(-1);
    [Serialized] public bool dynamic = true;
    [Serialized] public SceneNode? handle;
    [Serialized] public SceneNode? backGround;

    public event Action<Vector2>? OnValueChanged;
    public event Action<Vector2>? OnPointerDown;
    public event Action<Vector2>? OnPointerUp;

    public Vector3 backGroundOriginLocalPostion;
    public Vector2 pointerDownPosition;
    public int fingerId = NoPointer;

    /// <summary>The live joystick, or null.</summary>
    public static Joystick? Instance { get => HostState.Current.Joystick; private set => HostState.Current.Joystick = value; }

    /// <summary>True while a pointer holds the joystick.</summary>
    public bool IsDraging => fingerId != NoPointer;

    /// <summary>Whether the joystick follows the finger; a fixed one keeps its background where it is now and lets its handle take presses.</summary>
    public bool DynamicJoystick
    {
        get => dynamic;
        set
        {
            if (dynamic == value) return;
            dynamic = value;
            if (!dynamic && backGround is not null) backGroundOriginLocalPostion = backGround.Transform.LocalPosition;
            ApplyHandleHits();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (backGround is not null) backGroundOriginLocalPostion = backGround.Transform.LocalPosition;
        ApplyHandleHits();
    }

    protected override void OnDisable() => ResetStick();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        var offset = handle is null ? Vector2.Zero : (Vector2)handle.Transform.LocalPosition / maxRadius;
        OnValueChanged?.Invoke(offset);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data)
    {
        if (data.PointerId < -1 || IsDraging) return;
        fingerId = data.PointerId;
        var camera = data.PressEventCamera;
        if (dynamic)
        {
            pointerDownPosition = data.Position;
            if (backGround?.RectFrame is { } frame && UIGeometry.ScreenPointToWorldPointInRectangle(frame, data.Position, camera, out var world))
                backGround.Transform.Position = world;
        }
        else
        {
            pointerDownPosition = backGround is null ? data.Position : UIGeometry.WorldToScreenPoint(camera, backGround.Transform.Position);
            PlaceHandle(data.Position);
        }
        OnPointerDown?.Invoke(data.Position);
    }

    void IDragHandler.OnDrag(PointerEventData data)
    {
        if (data.PointerId == fingerId) PlaceHandle(data.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData data)
    {
        if (data.PointerId != fingerId) return;
        ResetStick();
        OnPointerUp?.Invoke(data.Position);
    }

    void PlaceHandle(Vector2 pointer)
    {
        if (handle is null) return;
        var v = pointer - pointerDownPosition;
        float m = MathF.Min(v.Magnitude, maxRadius);
        var offset = v.Normalized * m;
        if ((activatedAxis & Direction.Horizontal) == 0) offset.X = 0;
        if ((activatedAxis & Direction.Vertical) == 0) offset.Y = 0;
        handle.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0);
    }

    void ResetStick()
    {
        if (backGround is not null) backGround.Transform.LocalPosition = backGroundOriginLocalPostion;
        if (handle is not null) handle.Transform.LocalPosition = Vector3.Zero;
        fingerId = NoPointer;
    }

    /// <summary>The handle's image takes presses only while the joystick is fixed.</summary>
    void ApplyHandleHits()
    {
        if (handle?.GetComponent<Graphic>() is { } image) image.RaycastTarget = !dynamic;
    }
}
