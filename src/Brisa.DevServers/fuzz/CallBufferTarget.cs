using System.Runtime.InteropServices;
using Brisa.Engine.Animation;
using Brisa.Engine.Physics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Bridge;
using Brisa.Host.Launch;
using Brisa.Lua.Modules;

namespace Brisa.DevServers.Fuzz;

/// <summary>
/// The batched bridge's instruction buffer dispatched over a small scene made for each case: batch ids 1 to 5 name a
/// plain node, a UI panel with a text, a canvas group and two named elements, a 2D body with a collider part, a node
/// with an animator and one with a sprite renderer; id 6 is free. A malformed block refuses with
/// <see cref="InvalidDataException"/>, an instruction naming a missing object or part with
/// <see cref="InvalidOperationException"/>, the address 0 with <see cref="ArgumentNullException"/>. Seeds are blocks our call buffer writes, every opcode at least once.
/// </summary>
public sealed unsafe class CallBufferTarget : IFuzzTarget
{
    private const int Plain = 1, Panel = 2, Body = 3, Animated = 4, Drawn = 5, Freed = 6;
    private readonly FuzzWorld world = new();

    public CallBufferTarget() => HostState.Reset();

    public string Name => "callbuffer";
    public IReadOnlyList<byte[]> Seeds { get; } = Blocks();
    public IReadOnlyList<byte[]> Tokens { get; } = [[0x00, 0x00, 0xC0, 0x7F], [0x00, 0x00, 0x80, 0x7F], [0xFF, 0xFF, 0xFF, 0x7F], [0x00, 0x00, 0x00, 0x80], [0x06, 0x00], [0xFF, 0xFF], [0x1E], [0x1F], [0x09]];

    // The scene of each case, then per instruction (one opcode byte each) a logged failure or a text.
    public long AllocationBound(int inputLength) => 512L * inputLength + 512 * 1024;

    public bool Run(byte[] input)
    {
        var roots = BuildScene();
        try
        {
            fixed (byte* block = input)
                BatchCallDispatcher.Dispatch((IntPtr)block, input.Length);
            return BatchCallDispatcherExceptionEvents.PendingCount == 0;
        }
        // An empty input is pinned at address 0, which the dispatcher refuses as a null address.
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentNullException) { return false; }
        finally
        {
            foreach (var root in roots)
                EngineObject.Destroy(root);
            BatchCallDispatcherExceptionEvents.FlushData(0, new SerializeWriter(64));
            HostState.Current.BeginLaunch();
            world.Engine.Step(0);
        }
    }

    private List<SceneNode> BuildScene()
    {
        var engine = world.Engine;
        var plain = new SceneNode(engine, "plain");

        var panel = new SceneNode(engine, "panel", null, true);
        panel.AddComponent<Text>();
        panel.AddComponent<CanvasGroup>();
        var title = new SceneNode(engine, "title", panel, true);
        title.AddComponent<Text>();
        title.AddComponent<DULuaUIElement>().Name = "Title";
        new SceneNode(engine, "ok", panel, true).AddComponent<DULuaUIElement>().Name = "Ok";
        panel.AddComponent<DULuaBatchedUI>();

        var body = new SceneNode(engine, "body");
        body.AddComponent<Rigidbody2D>();
        var part = new SceneNode(engine, "part", body).AddComponent<BoxCollider2D>();
        body.AddComponent<DULuaBatchedSceneNode>().BatchedColliderList = [new IdCollider { id = 4, target = part }];

        var animated = new SceneNode(engine, "animated");
        var animator = animated.AddComponent<Animator>();
        animator.AddParameter("speed", AnimatorParameterType.Float);
        animator.AddParameter("run", AnimatorParameterType.Bool);

        var drawn = new SceneNode(engine, "drawn");
        new SceneNode(engine, "sprite", drawn).AddComponent<SpriteRenderer>();

        var freed = new SceneNode(engine, "freed");
        List<SceneNode> roots = [plain, panel, body, animated, drawn, freed];
        foreach (var root in roots)
            BatchCallDispatcher.GetOrAddBatchedId(root);
        BatchCallDispatcher.RemoveBatchedSceneNode(Freed);
        return roots;
    }

    public void Dispose()
    {
        HostState.Reset();
        world.Dispose();
    }

    /// <summary>Blocks as our call buffer writes them: every opcode with fitting operands, then runs of one opcode.</summary>
    private static List<byte[]> Blocks()
    {
        uint title = StringHash.Fnv1a32("Title"), ok = StringHash.Fnv1a32("Ok");
        Action<CallBuffer>[] everyOpcode =
        [
            b => { b.Op(0); b.Int16(Plain); b.Byte(1); },
            b => { b.Op(1); b.Int16(Plain); b.Float(1); b.Float(2); b.Float(3); },
            b => { b.Op(2); b.Int16(Plain); b.Float(2); b.Float(2); b.Float(1); },
            b => { b.Op(3); b.Int16(Plain); b.Float(0); b.Float(0); b.Float(90); },
            b => { b.Op(4); b.Int16(Plain); b.Float(0); b.Float(0); b.Float(0.7071f); b.Float(0.7071f); },
            b => { b.Op(5); b.Int16(Panel); b.Float(10); b.Float(-10); },
            b => { b.Op(6); b.Int16(Panel); b.Float(200); b.Float(50); },
            b => { b.Op(7); b.Int16(Body); b.Float(1); b.Float(1); },
            b => { b.Op(8); b.Int16(Body); b.Float(2); b.Float(2); },
            b => { b.Op(9); b.Int16(Body); b.Int16(4); b.Float(1.5f); b.Float(1.5f); },
            b => { b.Op(10); b.Int16(Animated); b.Byte(2); b.Int32(Animator.StringToHash("speed")); b.Float(0.5f); b.Int32(Animator.StringToHash("run")); b.Float(float.PositiveInfinity); },
            b => { b.Op(11); b.Int16(Plain); b.Byte(2); b.Int32(StringHash.Fnv1a32("jump")); b.Float(1); b.Float(2); },
            b => { b.Op(12); b.Int16(Panel); b.Int32(title); b.Byte(0); },
            b => { b.Op(13); b.Int16(Panel); b.Int32(title); b.Text("Hello, é"u8.ToArray()); },
            b => { b.Op(14); b.Int16(Panel); b.Int32(ok); b.Float(3); b.Float(4); },
            b => { b.Op(15); b.Int16(Panel); b.Int32(ok); b.Float(30); b.Float(40); },
            b => { b.Op(16); b.Int16(Panel); b.Int32(ok); b.Float(2); b.Float(2); },
            b => { b.Op(17); b.Int16(Panel); b.Int32(ok); b.Int32(StringHash.Fnv1a32("press")); b.Byte(1); b.Float(9); },
            b => { b.Op(18); b.Int16(Panel); b.Text("score 10"u8.ToArray()); },
            b => { b.Op(19); b.Int16(Plain); b.Float(0); b.Float(45); b.Float(0); },
            b => { b.Op(20); b.Int16(Plain); b.Float(0.5f); b.Float(0); b.Float(0); },
            b => { b.Op(21); b.Int16(0); b.Text("Main"u8.ToArray()); },   // the engine's first scene
            b => { b.Op(22); b.Int16(Panel); b.Float(-5); b.Float(-5); b.Float(5); b.Float(5); },
            b => { b.Op(23); b.Int16(Panel); b.Float(0.5f); },
            b => { b.Op(24); b.Int16(Plain); b.Float(4); b.Float(5); b.Float(6); },
            b => { b.Op(25); b.Int16(Plain); b.Float(0); b.Float(0); b.Float(30); },
            b => { b.Op(26); b.Int16(Drawn); b.Int32(3); },
            b => { b.Op(27); b.Int16(Plain); b.Float(0); b.Float(0); b.Float(0); b.Float(1); },
            b => { b.Op(28); b.Int16(Panel); b.Float(0); b.Float(0); },
            b => { b.Op(29); b.Int16(Panel); b.Float(1); b.Float(1); },
            b => { b.Op(30); b.Int16(Panel); b.Float(0.5f); b.Float(0.5f); },
        ];
        var seeds = new List<byte[]> { Write(everyOpcode) };
        seeds.AddRange(everyOpcode.Select(one => Write([one])));
        seeds.Add(Write([.. Enumerable.Repeat(everyOpcode[1], 8), .. Enumerable.Repeat(everyOpcode[13], 3)]));
        return seeds;
    }

    private static byte[] Write(IReadOnlyList<Action<CallBuffer>> instructions)
    {
        using var buffer = new CallBuffer(256, 64, 64, 256);
        foreach (var write in instructions)
            write(buffer);
        var address = checked((IntPtr)buffer.Finish(out int size));
        var bytes = new byte[size];
        Marshal.Copy(address, bytes, 0, size);
        return bytes;
    }
}
