namespace Brisa.Engine.Animation;

/// <summary>
/// Code attached to an animator state, told when the state is entered, on every animation update while it plays and
/// when it is left. Authored in a controller as <c>{"type": name, "fields": {...}}</c>; each animator gets copies of
/// its own, which <see cref="Animator.GetBehaviours{T}"/> hands out so callers can wire them.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A copy with the same field values, for one animator.</summary>
    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}
