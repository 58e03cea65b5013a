namespace Brisa.Engine.Loop;

/// <summary>Places in the frame where engine systems (physics, UI, animation, rendering) plug in.</summary>
public enum FrameHook
{
    /// <summary>After devices were polled into the input state, before platform messages and log delivery.</summary>
    Input,
    /// <summary>Inside each physics step, after FixedUpdate: advance the physics world.</summary>
    PhysicsWorldStep,
    /// <summary>Inside each physics step, after the world step: collision and trigger callbacks.</summary>
    PhysicsContacts,
    /// <summary>After Start, before Update: pointer events to UI handlers.</summary>
    PointerDispatch,
    /// <summary>After tasks and timed invocations, before LateUpdate.</summary>
    Animation,
    /// <summary>Render phase, first: layout rebuild.</summary>
    LayoutRebuild,
    /// <summary>Render phase: graphic mesh rebuild.</summary>
    MeshRebuild,
    /// <summary>Render phase: per-camera rendering, between the back end's begin and end of the frame image.</summary>
    CameraRender,
    /// <summary>Render phase: overlay canvases, before the immediate-mode GUI.</summary>
    OverlayRender,
}
