using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// Picks map objects by tapping: a tap (a touch just begun, or the left mouse button going down) that is not
/// over a UI element taking pointer events finds the colliders on the layer "Trigger" under it through
/// <see cref="curCamera"/>, and <see cref="onSceneNodeClick"/> gets the parent of the nearest one's node.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class ClickSceneNode : Behaviour
{
    /// <summary>Farthest distance a collider's node may lie from the tapped point.</summary>
    const float SearchBound = 99999f;

    public Action<SceneNode?>? onSceneNodeClick;
    /// <summary>World position of the last pick.</summary>
    public Vector2 curClickPos;
    [Serialized] public Camera? curCamera;

    readonly Collider2D[] _hits = new Collider2D[32];

    protected override void Update()
    {
        var input = Engine.Input;
        var touches = input.Touches;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Began) PickUnlessOverUi(touches[0].FingerId, touches[0].Position);
        else if (touches.Count == 2 && touches[1].Phase == TouchPhase.Began) PickUnlessOverUi(touches[1].FingerId, touches[1].Position);
        else if (touches.Count == 0 && input.GetMouseButtonDown(0)) MousePick();
    }

    /// <summary>Picks at the mouse position unless the mouse is over a UI element taking pointer events.</summary>
    public void MousePick() => PickUnlessOverUi(-1, Engine.Input.MousePosition);

    void PickUnlessOverUi(int pointerId, Vector2 screen)
    {
        if (EventSystem.CurrentOf(Engine)?.IsPointerOverGameObject(pointerId) == true) return;
        Pick(screen);
    }

    /// <summary>Picks the nearest collider on "Trigger" under a screen point; nothing without <see cref="curCamera"/>.</summary>
    public void Pick(Vector2 screen)
    {
        if (curCamera is null || curCamera.IsDestroyed) return;
        Vector2 world = curCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        int count = Engine.Physics2D().OverlapPoint(world, new ContactFilter2D(LayerNames.GetMask("Trigger")), _hits);
        curClickPos = world;
        Collider2D? nearest = null;
        float bound = SearchBound;
        for (int i = 0; i < count; i++)
        {
            float distance = Vector2.Distance(_hits[i].Transform.Position, world);
            if (distance < bound) (nearest, bound) = (_hits[i], distance);
        }
        Array.Clear(_hits);
        if (nearest is null || onSceneNodeClick is not { } call) return;
        var picked = nearest.Node.Parent;
        LuaCallError.Guard("onSceneNodeClick", () => call(picked));
    }
}
