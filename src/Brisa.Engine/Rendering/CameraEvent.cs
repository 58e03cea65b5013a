namespace Brisa.Engine.Rendering;

/// <summary>Points in a camera's rendering where command buffers run.</summary>
public enum CameraEvent { BeforeOpaque, AfterEverything }
