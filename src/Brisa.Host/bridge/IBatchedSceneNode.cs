using Brisa.Engine.Animation;
using Brisa.Engine.Components;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;

namespace Brisa.Host.Bridge;

/// <summary>What the batched instructions need from a registered node: its parts, cached once.</summary>
public interface IBatchedSceneNode
{
    int GetBatchId();
    SceneNode GetSceneNode();
    Transform GetTransform();
    /// <summary>The node's rectangle transform, or null.</summary>
    RectFrame? GetRectFrame();
    /// <summary>The node's 2D body, or null.</summary>
    Rigidbody2D? GetRigidbody2D();
    /// <summary>The first animator of the node and its descendants, or null.</summary>
    Animator? GetAnimator();
    /// <summary>Scales (or, with NaN, disables) the colliders registered under part <paramref name="id"/>.</summary>
    void Collider2DSetScale(int id, float x, float y);
    string GetAttachedString();
    ICommonController[] GetCommonControllers();
    /// <summary>The node's batched UI, or null.</summary>
    IBatchedUI? GetBatchedUI();
    void AddDestroyEvent(Action<int> handler);
}
