using Assets.Scripts.Game.MoveModule;
using Brisa.Engine.Components;
using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Lua.Binding;

namespace Brisa.Host.Movement;

/// <summary>
/// Developer view of a player's movement, switched with F3: a diamond at the ghost (where the server has the player)
/// and one at the probe (where the walls let the local player go), each joined to the visible body by a line.
/// Goes on the node of the player's <see cref="MoveController"/>.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class MoveDebugOverlay : Behaviour
{
    /// <summary>Half the width of a diamond in world units.</summary>
    const float MarkSize = 0.25f;
    const float LineWidth = 0.04f;
    static readonly Color GhostColor = new(0.3f, 0.7f, 1f, 1f);
    static readonly Color ProbeColor = new(1f, 0.6f, 0.2f, 1f);

    LineRenderer? _ghost, _probe;

    /// <summary>True while the marks are drawn.</summary>
    public bool shown;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.F3)) shown = !shown;
        var controller = GetComponent<MoveController>();
        var body = controller?.GetPosition() ?? (Vector2)Transform.Position;
        Place(ref _ghost, "Ghost Mark", GhostColor, shown ? controller?._serverMove?.GetPosition() : null, body);
        Place(ref _probe, "Probe Mark", ProbeColor, shown ? controller?._logicMove?._rigidbody?.Position : null, body);
    }

    /// <summary>The mark at <paramref name="at"/> (hidden for null), drawn from the body: body, then the diamond's four corners.</summary>
    void Place(ref LineRenderer? mark, string name, Color color, Vector2? at, Vector2 body)
    {
        if (at is not { } p)
        {
            mark?.Node.SetActive(false);
            return;
        }
        if (mark is null)
        {
            mark = new SceneNode(Engine, name).AddComponent<LineRenderer>();
            mark.PositionCount = 6;
            mark.WidthMultiplier = LineWidth;
            mark.StartColor = mark.EndColor = color;
        }
        mark.Node.SetActive(true);
        mark.SetPosition(0, body);
        mark.SetPosition(1, p + new Vector2(-MarkSize, 0));
        mark.SetPosition(2, p + new Vector2(0, MarkSize));
        mark.SetPosition(3, p + new Vector2(MarkSize, 0));
        mark.SetPosition(4, p + new Vector2(0, -MarkSize));
        mark.SetPosition(5, p + new Vector2(-MarkSize, 0));
    }

    protected override void OnDestroy()
    {
        foreach (var mark in new[] { _ghost, _probe })
            if (mark is not null) Destroy(mark.Node);
    }
}
