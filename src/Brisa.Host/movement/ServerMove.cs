using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Assets.Scripts.Game.MoveModule;

/// <summary>The ghost: placed where the server says the player is, then carried on with the server's velocity.</summary>
[LuaBinding]
[Authorable]
public sealed class ServerMove : Behaviour
{
    public Action<Collider2D>? onTriggerEnter2D;
    public Action<Collider2D>? onTriggerExit2D;
    public Vector2 _velocity;

    public bool IsMoving { get; private set; }

    /// <summary>Kept for the scripts; the movement does not read it.</summary>
    public bool IsServerStop { get; set; }

    Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    /// <summary>Puts the ghost at <paramref name="serverPos"/> moving with <paramref name="velocity"/> (zero: standing).</summary>
    public void StartMove(Vector2 serverPos, Vector2 velocity)
    {
        if (!float.IsFinite(serverPos.X) || !float.IsFinite(serverPos.Y) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y))
            throw new ArgumentException($"the ghost needs a finite position and velocity, got {serverPos} at {velocity}");
        SetPosition(serverPos);
        _velocity = velocity;
        IsMoving = velocity != Vector2.Zero;
    }

    public Vector2 GetPosition() => Body is { } body ? body.Position : Transform.Position;

    internal void SetPosition(Vector2 position)
    {
        if (Body is { } body) body.Position = position;
        else Transform.Position = new Vector3(position.X, position.Y, Transform.Position.Z);
    }

    protected override void FixedUpdate()
    {
        if (IsMoving) SetPosition(GetPosition() + _velocity * (float)Engine.Time.FixedDeltaTime);
    }

    void OnTriggerEnter2D(Collider2D other)
    {
        if (onTriggerEnter2D is { } call) LuaCallError.Guard("onTriggerEnter2D", () => call(other));
    }

    void OnTriggerExit2D(Collider2D other)
    {
        if (onTriggerExit2D is { } call) LuaCallError.Guard("onTriggerExit2D", () => call(other));
    }
}
