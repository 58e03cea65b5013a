using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Host.Render.Controllers;
using Brisa.Host.Tests.Bridge;
using Brisa.Lua;
using DULua;

namespace Brisa.Host.Tests.Render.Controllers;

[Collection("bridge")]
public class Physics2DEventsTests : BridgeFixture
{
    readonly LuaEnv lua = new();
    readonly ContactScene scene;

    public Physics2DEventsTests() => scene = new ContactScene(engine, lua);

    public override void Dispose()
    {
        lua.Dispose();
        base.Dispose();
    }

    /// <summary>Context of the first registered ball (batch id 1, part id 2) and of the second (batch id 2).</summary>
    const int A = 2 | (1 << 16), B = 2 | (2 << 16);

    static string Repeat(string record, int n) => string.Join(" ", Enumerable.Repeat(record, n));

    /// <summary>A scene, then per frame what happens before its physics step and the decoded flush after it.</summary>
    public static TheoryData<string, Action<ContactScene>, (Action<ContactScene>? Before, string Flush)[]> Scenarios => new()
    {
        { "nothing touching writes nothing at all", s => { s.RegisteredBall("A", 0); s.Wall("W", 3); }, [(null, ""), (null, "")] },
        { "one trigger enter, and no record while inside", s => { s.RegisteredBall("A", 0); s.Zone("Z", 0); },
            [(null, $"20 9 | 0 | 0 | 0 | 1 {A}>0 | 0"), (null, "")] },
        { "a collision held three steps: enter, a stay per step, exit, each at the own body", s =>
            {
                ContactScene.Push(s.RegisteredBall("A", 0));
                s.Wall("W", 0.55f);
            },
            [
                (null, $"28 9 | 1 {A}>0@{{A}} | 0 | 0 | 0 | 0"),
                (null, $"28 9 | 0 | 1 {A}>0@{{A}} | 0 | 0 | 0"),
                (null, $"28 9 | 0 | 1 {A}>0@{{A}} | 0 | 0 | 0"),
                (s => { s["A"].GetComponent<ContactScene.Pusher>()!.Enabled = false; s["A"].GetComponent<Rigidbody2D>()!.Position = new Vector2(-5, 0); },
                    $"28 9 | 0 | 0 | 1 {A}>0@{{A}} | 0 | 0"),
                (null, ""),
            ] },
        { "both parties registered give one record per side", s =>
            {
                ContactScene.Push(s.RegisteredBall("A", 0));
                s.RegisteredBall("B", 0.95f);
            },
            [(null, $"44 9 | 2 {A}>{B}@{{A}} {B}>{A}@{{B}} | 0 | 0 | 0 | 0")] },
        { "fifteen collision records keep the one-byte length", s => { s.RegisteredWall("W", 0.55f, 5); ContactScene.Push(s.Ball("P", 0)); },
            [.. Enumerable.Repeat<(Action<ContactScene>?, string)>((null, "skip"), 14),
                (null, $"252 9 | 1 5>0@{{W}} | 14 {Repeat("5>0@{W}", 14)} | 0 | 0 | 0")] },
        { "sixteen collision records switch to 255 and an int32 length", s => { s.RegisteredWall("W", 0.55f, 5); ContactScene.Push(s.Ball("P", 0)); },
            [.. Enumerable.Repeat<(Action<ContactScene>?, string)>((null, "skip"), 15),
                (null, $"255:268 9 | 1 5>0@{{W}} | 15 {Repeat("5>0@{W}", 15)} | 0 | 0 | 0")] },
        { "scenery under a static root reports its context, a bare collider 0", s =>
            {
                var root = new SceneNode(s.Engine, "Scenery");
                root.AddComponent<DULuaPhysics2DStaticRoot>().context = 7;
                s.Wall("Right", 0.55f, parent: root);
                s.Wall("Left", -0.55f);
                s.RegisteredBall("A", 0);
            },
            [(null, $"44 9 | 2 {A}>0@{{A}} {A}>7@{{A}} | 0 | 0 | 0 | 0")] },
        { "two sensors touching enter and exit as triggers", s =>
            {
                s.RegisteredBall("A", 0, trigger: true);
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => s["A"].GetComponent<Rigidbody2D>()!.Position = new Vector2(5, 0), $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>4"),
            ] },
        { "a zone disabled while inside sends the exit", s =>
            {
                s.RegisteredBall("A", 0);
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => s["Z"].GetComponent<BoxCollider2D>()!.Enabled = false, $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>4"),
            ] },
        { "a zone destroyed while inside sends the exit once it is gone, without its entry", s =>
            {
                s.RegisteredBall("A", 0);
                s.Zone("Z", 0).AddComponent<DULuaPhysics2DStatic>().context = 4;
            },
            [
                (null, $"20 9 | 0 | 0 | 0 | 1 {A}>4 | 0"),
                (s => EngineObject.Destroy(s["Z"]), ""),
                (null, $"20 9 | 0 | 0 | 0 | 0 | 1 {A}>0"),
            ] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Contact_scenarios_flush_as_decoded(string what, Action<ContactScene> build, (Action<ContactScene>? Before, string Flush)[] frames)
    {
        build(scene);
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i].Before?.Invoke(scene);
            scene.Steps();
            if (frames[i].Flush == "skip") continue;
            string expected = scene.Resolve(frames[i].Flush), actual = scene.Flush();
            Assert.True(expected == actual, $"{what}, frame {i + 1}:\n expected {expected}\n actual   {actual}");
        }
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
