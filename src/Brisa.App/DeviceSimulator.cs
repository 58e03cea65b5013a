using Brisa.Engine;
using Brisa.Engine.Input;
using Brisa.Engine.Loop;
using Brisa.Engine.Platform;
using Brisa.Engine.Rendering;
using Brisa.Engine.Window;

namespace Brisa.App;

/// <summary>
/// Runs the engine as a simulated device: its screen, platform and Java answers, its cut-out drawn as a black band
/// over every frame, and Z turning it a quarter (the window takes the turned size).
/// </summary>
public sealed class DeviceSimulator
{
    /// <summary>The key that turns the device.</summary>
    public const Key TurnKey = Key.Z;

    private static readonly Rgba Band = new(0, 0, 0);
    private readonly IGameWindow? _window;

    private DeviceSimulator(SimulatedDevice device, IGameWindow? window)
    {
        Device = device;
        _window = window;
    }

    /// <summary>The device as it is held now.</summary>
    public SimulatedDevice Device { get; private set; }

    /// <summary>Makes <paramref name="engine"/> the device and installs the turn key.</summary>
    public static DeviceSimulator Install(GameEngine engine, SimulatedDevice device, IGameWindow? window)
    {
        var simulator = new DeviceSimulator(device, window);
        device.Apply(engine);
        engine.Hooks.Register(FrameHook.LayoutRebuild, simulator.CheckTurn, order: -900);
        Console.WriteLine($"brisa: simulating {device.Name} ({device.Width} x {device.Height}, {device.Kind}); {TurnKey} turns it");
        return simulator;
    }

    private void CheckTurn(GameEngine engine)
    {
        if (!engine.Input.GetKeyDown(TurnKey)) return;
        Device = Device.Turned();
        _window?.Resize(Device.Width, Device.Height);
        Device.Apply(engine);
        Console.WriteLine($"brisa: {Device.Name} turned to {Device.Width} x {Device.Height}");
    }

    /// <summary>Draws the cut-out's insets as black bands over the frame.</summary>
    public void DrawCutout(IDrawSurface surface)
    {
        var i = Device.ScreenInsets();
        int w = Device.Width, h = Device.Height;
        if (i.Top > 0) surface.FillRect(new DrawRect(0, h - i.Top, w, i.Top), Band);
        if (i.Bottom > 0) surface.FillRect(new DrawRect(0, 0, w, i.Bottom), Band);
        if (i.Left > 0) surface.FillRect(new DrawRect(0, 0, i.Left, h), Band);
        if (i.Right > 0) surface.FillRect(new DrawRect(w - i.Right, 0, i.Right, h), Band);
    }
}
