namespace Brisa.Engine.Animation;

/// <summary>What state behaviours and callers learn of a layer's state: its id, how far it has played and its length.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length)
{
    /// <summary>True when the state's name hashes to <see cref="ShortNameHash"/>.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
