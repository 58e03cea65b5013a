using System.Globalization;
using System.Text;
using Brisa.Engine;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;
using Brisa.Host.Bridge;
using Brisa.Lua;
using DULua;

namespace Brisa.Host.Tests.Render.Controllers;

/// <summary>
/// Real bodies in a headless engine, stepped one physics step per frame; balls are registered through the batched
/// objects' collider list of a template, and flushes are decoded by a Lua script with <c>DeserializeReader</c>.
/// </summary>
public sealed class ContactScene(GameEngine engine, LuaEnv lua)
{
    /// <summary>The callback id every flush here passes.</summary>
    public const int CallbackId = 9;

    const string BallTemplate = """
        { "kind": "template", "root": { "name": "Ball",
          "components": [
            { "type": "Rigidbody2D", "fields": { "BodyType": "Dynamic", "FreezeRotation": true } },
            { "type": "DULuaBatchedSceneNode", "fields": { "BatchedColliderList": [ { "id": PART, "target": { "ref": "shape" } } ] } } ],
          "children": [ { "name": "Shape", "components": [
            { "type": "CircleCollider2D", "id": "shape", "fields": { "Radius": 0.5, "IsTrigger": TRIGGER } } ] } ] } }
        """;

    /// <summary>Reads one flush: "L id | n records | ..." with each group's records sorted; a long length reads "255:L".</summary>
    const string Decoder = """
        local w = CS.Brisa.Host.Bridge.SerializeWriter(16)
        CS.DULua.DULuaPhysics2DEvents.FushData(CALLBACK, w)
        local size = w.DataSize
        if size == 0 then return "" end
        local r = CS.Brisa.Host.Bridge.DeserializeReader()
        r:SetBaseData(w.Buffer, 0, size)
        local first = r:ReadByte()
        local length = first == 255 and ("255:" .. r:ReadInt32()) or tostring(first)
        local out = { length .. " " .. r:ReadInt16() }
        for kind = 1, 5 do
          local records = {}
          for i = 1, r:ReadInt16() do
            local own, other = r:ReadInt32(), r:ReadInt32()
            local at = ""
            if kind <= 3 then at = string.format("@%.3f,%.3f", r:ReadSingle(), r:ReadSingle()) end
            records[i] = { own = own, other = other, text = own .. ">" .. other .. at }
          end
          table.sort(records, function(a, b) if a.own ~= b.own then return a.own < b.own end return a.other < b.other end)
          local group = { tostring(#records) }
          for i = 1, #records do group[i + 1] = records[i].text end
          out[#out + 1] = table.concat(group, " ")
        end
        assert(r:ReachEnd(), "bytes left after the five groups")
        return table.concat(out, " | ")
        """;

    public GameEngine Engine => engine;

    readonly Dictionary<string, SceneNode> named = new(StringComparer.Ordinal);

    /// <summary>A ball from the template, placed and registered with its batch id; its collider sits on a child.</summary>
    public SceneNode RegisteredBall(string name, float x, float y = 0, int partId = 2, bool trigger = false)
    {
        string json = BallTemplate.Replace("PART", partId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("TRIGGER", trigger ? "true" : "false", StringComparison.Ordinal);
        var node = NodeTemplate.Parse(name, Encoding.UTF8.GetBytes(json)).Instantiate(engine: engine);
        node.Name = name;
        node.Transform.Position = new Vector3(x, y, 0);
        BatchCallDispatcher.GetOrAddBatchedId(node);
        return named[name] = node;
    }

    /// <summary>A static box 0.2 wide and 4 high centred at (x, y), with no body and no entry.</summary>
    public SceneNode Wall(string name, float x, float y = 0, SceneNode? parent = null, bool trigger = false, float width = 0.2f, float height = 4f)
    {
        var node = new SceneNode(engine, name, parent);
        node.Transform.Position = new Vector3(x, y, 0);
        var box = node.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
        return named[name] = node;
    }

    /// <summary>A wall registered directly under <paramref name="context"/>: a collider without a body.</summary>
    public SceneNode RegisteredWall(string name, float x, int context)
    {
        var wall = Wall(name, x);
        DULuaPhysics2DEvents.AddComponentTo(wall, context);
        return wall;
    }

    /// <summary>A dynamic ball of radius 0.5 with no entry.</summary>
    public SceneNode Ball(string name, float x, float y = 0)
    {
        var node = new SceneNode(engine, name);
        node.Transform.Position = new Vector3(x, y, 0);
        node.AddComponent<Rigidbody2D>();
        node.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return named[name] = node;
    }

    /// <summary>A static trigger square of side <paramref name="size"/>.</summary>
    public SceneNode Zone(string name, float x, float y = 0, float size = 2f) => Wall(name, x, y, trigger: true, width: size, height: size);

    public SceneNode this[string name] => named[name];

    /// <summary>Pushes the node's body towards +x every physics step.</summary>
    public static Pusher Push(SceneNode node) => node.AddComponent<Pusher>();

    /// <summary>Runs <paramref name="frames"/> frames of one physics step each.</summary>
    public void Steps(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Step(engine.Time.FixedDeltaTime);
    }

    /// <summary>Flushes through Lua and decodes; "" when the flush wrote nothing.</summary>
    public string Flush() => (string)lua.DoString(Decoder.Replace("CALLBACK", CallbackId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "decode")[0]!;

    /// <summary>
    /// <paramref name="expected"/> with each "{Name}" replaced by the position that node's records carry: its body's, or
    /// its own for a node without one.
    /// </summary>
    public string Resolve(string expected)
    {
        foreach (var (name, node) in named)
        {
            var rb = node.GetComponent<Rigidbody2D>();
            Vector2 p = rb is null ? (Vector2)node.Transform.Position : rb.Position;
            expected = expected.Replace("{" + name + "}", string.Create(CultureInfo.InvariantCulture, $"{p.X:F3},{p.Y:F3}"), StringComparison.Ordinal);
        }
        return expected;
    }

    /// <summary>Sets its body's velocity towards +x before each physics step.</summary>
    public sealed class Pusher : Behaviour
    {
        public float Speed = 2f;
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.Velocity = new Vector2(Speed, 0);
    }
}
