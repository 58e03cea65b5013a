using Brisa.Engine.Maths;
using Brisa.Engine.Scene;
using Brisa.Lua.Binding;

namespace Brisa.Bench.Bridge;

/// <summary>A node's transform behind generated wrappers: the per-property path scripts would use without batching.</summary>
[LuaBinding]
public sealed class BoundTransform
{
    readonly Transform transform;

    public BoundTransform(Transform transform) => this.transform = transform;

    public Vector3 LocalPosition { get => transform.LocalPosition; set => transform.LocalPosition = value; }

    public Quaternion LocalRotation { get => transform.LocalRotation; set => transform.LocalRotation = value; }
}
