using Brisa.Engine;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;
using Brisa.Engine.Scene;
using Brisa.Engine.UI;
using Brisa.Host.Tests.Launch;
using Brisa.Lua;

namespace Brisa.Host.Tests.Screen;

/// <summary>
/// A headless engine with the UI root "UIRoot(Clone)/Canvas" (a canvas scaled from 1080 × 1920), the screen's size,
/// native size and cut-out set per test, and a real Lua environment for the framework's "GetSafeArea".
/// </summary>
public sealed class ScreenRig : IDisposable
{
    private readonly bool _ownsWorld;

    public ScreenRig(int width, int height, PlatformKind kind = PlatformKind.LinuxPlayer)
        : this(new HostWorld(screenWidth: width, screenHeight: height))
    {
        _ownsWorld = true;
        Engine.Platform.Kind = kind;
    }

    /// <summary>The UI root on a world the caller keeps.</summary>
    public ScreenRig(HostWorld world)
    {
        World = world;
        var root = new SceneNode(Engine, "UIRoot(Clone)");
        CanvasNode = new SceneNode(Engine, "Canvas", root, rectFrame: true);
        CanvasNode.AddComponent<Canvas>();
        Scaler = CanvasNode.AddComponent<CanvasScaler>();
        Scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
        Scaler.ReferenceResolution = new Vector2(1080, 1920);
    }

    public HostWorld World { get; }
    public GameEngine Engine => World.Engine;
    public SceneNode CanvasNode { get; }
    public CanvasScaler Scaler { get; }
    public LuaEnv Lua => _lua ??= new LuaEnv();
    private LuaEnv? _lua;

    /// <summary>Registers the framework's "GetSafeArea" as the Lua function <paramref name="body"/> (taking the device table).</summary>
    public void GetSafeArea(string body) =>
        Lua.DoString($"CS.com.corvane.brisa.orbal.LuaConnectProxy.SetBrisaEvent('GetSafeArea', {body})");

    /// <summary>A node stretched over the canvas.</summary>
    public SceneNode Stretched(string name)
    {
        var node = new SceneNode(Engine, name, CanvasNode, rectFrame: true);
        var r = node.RectFrame!;
        (r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return node;
    }

    /// <summary>The Java calls made so far, without opening and releasing.</summary>
    public List<string> JavaCalls => [.. Engine.Java.CallLog.Select(c => c.Operation).Where(o => o is not ("open" or "release"))];

    public void Resize(int width, int height)
    {
        Engine.Screen.SetSize(width, height);
        World.Step();
    }

    public void Dispose()
    {
        if (_ownsWorld) World.Dispose();
        _lua?.Dispose();
    }
}
