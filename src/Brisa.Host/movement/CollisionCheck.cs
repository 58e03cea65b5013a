using System.Collections;
using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Serialization;
using Brisa.Engine.Tasks;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// Forwards its body's collisions to the scripts and answers, one physics step after being asked, which
/// collision began in that step (none: an empty collision). Relies on the engine delivering collision
/// enter before the tasks that wait for the physics step resume.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class CollisionCheck : Behaviour
{
    public Action<Collision2D?>? onCollisionEnterHandler;
    public Action<Collision2D?>? onCollisionExitHandler;
    public Action<Collision2D?>? onCollisionHandler;
    public Action<Collision2D?>? onCollisionCorrectedHandler;

    /// <summary>The last collision that began.</summary>
    public Collision2D? curCollision;

    EngineTask? _check, _correctedCheck;

    void OnCollisionEnter2D(Collision2D collision)
    {
        curCollision = collision;
        Call("onCollisionEnterHandler", onCollisionEnterHandler, collision);
    }

    void OnCollisionExit2D(Collision2D collision) => Call("onCollisionExitHandler", onCollisionExitHandler, collision);

    /// <summary>Forgets the last collision and, after the next physics step, calls <see cref="onCollisionHandler"/> with what began meanwhile.</summary>
    public void StartCheck()
    {
        StopTask(_check);
        StopTask(_correctedCheck);
        _correctedCheck = null;
        curCollision = null;
        _check = StartTask(AfterPhysicsStep("onCollisionHandler", () => onCollisionHandler));
    }

    /// <summary>After the next physics step calls <see cref="onCollisionCorrectedHandler"/> with the last collision; replaces only its own pending check.</summary>
    public void StartCorrectCheck()
    {
        StopTask(_correctedCheck);
        _correctedCheck = StartTask(AfterPhysicsStep("onCollisionCorrectedHandler", () => onCollisionCorrectedHandler));
    }

    IEnumerator AfterPhysicsStep(string name, Func<Action<Collision2D?>?> handler)
    {
        yield return WaitForFixedStep.Instance;
        Call(name, handler(), curCollision);
    }

    static void Call(string name, Action<Collision2D?>? handler, Collision2D? collision)
    {
        if (handler is not null) LuaCallError.Guard(name, () => handler(collision));
    }
}
