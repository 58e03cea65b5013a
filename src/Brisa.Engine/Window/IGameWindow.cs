using Brisa.Engine.Rendering;

namespace Brisa.Engine.Window;

/// <summary>A desktop window: its size, its input devices, and one drawing surface per frame.</summary>
public interface IGameWindow : IDisposable
{
    /// <summary>Current size of the drawable area in pixels (follows resizing).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Asks for a new size of the drawable area; <see cref="Width"/> and <see cref="Height"/> follow.</summary>
    void Resize(int width, int height);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Frames per second that <see cref="EndFrame"/> paces to; 0 or less means unpaced.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Frames per second measured over the last second.</summary>
    int MeasuredFrameRate { get; }

    /// <summary>Textures and fonts for this window.</summary>
    IGraphicsResources Resources { get; }

    /// <summary>The GPU the engine's renderer draws with.</summary>
    IRenderDevice RenderDevice { get; }

    /// <summary>Reads the devices as they stood after the last <see cref="EndFrame"/>.</summary>
    DeviceSnapshot PollDevices();

    /// <summary>Starts drawing a frame.</summary>
    IDrawSurface BeginFrame();

    /// <summary>Presents the frame, waits out the rest of the frame time, and collects device events.</summary>
    void EndFrame();
}
