using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// A physics body that follows <see cref="target"/> each physics step, starting where the target is when enabled.
/// It enables itself when its node comes into some camera's view and disables itself when it leaves every view;
/// disabled, it deactivates its node.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class Rigidbody2DTracer : Behaviour
{
    [Serialized] public SceneNode? target;

    Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    protected override void OnEnable()
    {
        if (target is not null && Body is { } body) body.Position = target.Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (target is not null && Body is { } body) body.MovePosition(target.Transform.Position);
    }

    protected override void OnDisable()
    {
        // Also reached while the node itself is being deactivated.
        if (Node.ActiveSelf) Node.SetActive(false);
    }

    void OnBecameVisible() => Enabled = true;
    void OnBecameInvisible() => Enabled = false;
}
