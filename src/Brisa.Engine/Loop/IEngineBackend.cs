namespace Brisa.Engine.Loop;

/// <summary>
/// What a window back end does for the frame loop. Headless runs have none; the engine then only
/// runs its own phases.
/// </summary>
public interface IEngineBackend
{
    /// <summary>Frame start: read devices into <see cref="GameEngine.Input"/> (through its injection methods) and the window size into <see cref="GameEngine.Screen"/>.</summary>
    void PollInput(GameEngine engine);

    /// <summary>Render phase, before the camera hook: start drawing the frame image.</summary>
    void BeginRender(GameEngine engine);

    /// <summary>Render phase, after the overlays and the immediate-mode GUI buttons (<see cref="GameEngine.Gui"/>): finish the frame image.</summary>
    void EndRender(GameEngine engine);

    /// <summary>Frame end: present and wait to keep <see cref="Time.EngineTime.TargetFrameRate"/>.</summary>
    void EndFrame(GameEngine engine);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
}
