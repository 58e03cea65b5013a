namespace Brisa.Engine.Animation;

/// <summary>When an animator advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once a frame by the frame's game time, after task resumption and before LateUpdate.</summary>
    Normal,
    /// <summary>In every physics step by the fixed step, after FixedUpdate and before the world step.</summary>
    AnimatePhysics,
}
