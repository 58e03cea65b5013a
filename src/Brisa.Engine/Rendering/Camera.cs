using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its node's forward (+z) axis. It draws renderers whose node layer is in
/// <see cref="CullingMask"/>, into <see cref="TargetTexture"/> or the screen, cameras with lower
/// <see cref="Depth"/> first. Screen points are pixels from the bottom-left corner, y up; viewport points are 0..1.
/// </summary>
[Authorable]
public sealed class Camera : Behaviour
{
    private readonly List<(CameraEvent Event, CommandBuffer Buffer)> _commandBuffers = [];
    private float? _aspect;

    [Serialized] public float OrthographicSize { get; set; } = 5f;
    public bool Orthographic { get; set; } = true;
    /// <summary>Layer bits drawn: -1 all, 0 none, 1 &lt;&lt; layer for one.</summary>
    [Serialized] public int CullingMask { get; set; } = -1;
    [Serialized] public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Stored only.</summary>
    public int DepthTextureMode { get; set; }

    /// <summary>Width over height: the target's unless set.</summary>
    public float Aspect { get => _aspect ?? PixelWidth / (float)PixelHeight; set => _aspect = value; }
    public void ResetAspect() => _aspect = null;

    public int PixelWidth => TargetTexture?.Width ?? Engine.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Engine.Screen.Height;

    /// <summary>The camera rendering right now, or null outside a camera's rendering.</summary>
    public static Camera? Current => GameEngine.CurrentOrNull is { } engine ? RenderSystem.For(engine).RenderingCamera : null;

    /// <summary>The first enabled camera tagged "MainCamera", else one on a node named "Main Camera".</summary>
    public static Camera? Main => MainOf(GameEngine.Current);

    public static Camera? MainOf(GameEngine engine)
    {
        var cameras = RenderSystem.For(engine).Cameras;
        return cameras.FirstOrDefault(c => c.Node.Tag == "MainCamera") ?? cameras.FirstOrDefault(c => c.Node.Name == "Main Camera");
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.For(GameEngine.Current).SortedCameras();

    /// <summary>Draws this camera now, whether enabled or not (a disabled camera draws only when asked).</summary>
    public void Render() => RenderSystem.For(Engine).RenderCamera(this);

    /// <summary>Takes every setting of another camera (its node's place included).</summary>
    public void CopyFrom(Camera other)
    {
        OrthographicSize = other.OrthographicSize;
        Orthographic = other.Orthographic;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        DepthTextureMode = other.DepthTextureMode;
        _aspect = other._aspect;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }

    public void AddCommandBuffer(CameraEvent when, CommandBuffer buffer) => _commandBuffers.Add((when, buffer));
    public void RemoveCommandBuffer(CameraEvent when, CommandBuffer buffer) => _commandBuffers.Remove((when, buffer));
    public void RemoveAllCommandBuffers() => _commandBuffers.Clear();
    public CommandBuffer[] GetCommandBuffers(CameraEvent when) => [.. _commandBuffers.Where(c => c.Event == when).Select(c => c.Buffer)];

    /// <summary>Raised just before the camera draws, while its command buffers can still be recorded.</summary>
    public event Action<Camera>? PreRender;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <summary>True when the camera draws nodes of <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    private float HalfHeight => OrthographicSize;
    private float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World to camera space: x right, y up, z distance ahead.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Rotate(Quaternion.Inverse(Transform.Rotation)) * Matrix4x4.Translate(-Transform.Position);

    /// <summary>Camera space to clip space.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float range = FarClipPlane - NearClipPlane;
            var m = Matrix4x4.Identity;
            m.M00 = 1f / HalfWidth;
            m.M11 = 1f / HalfHeight;
            m.M22 = 2f / range;
            m.M23 = -(FarClipPlane + NearClipPlane) / range;
            return m;
        }
    }

    /// <summary>World space straight to clip space.</summary>
    public Matrix4x4 WorldToClipMatrix => ProjectionMatrix * WorldToCameraMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraMatrix.MultiplyPoint3x4(world);
        return new Vector3(c.X / (2 * HalfWidth) + 0.5f, c.Y / (2 * HalfHeight) + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = new Vector3((viewport.X - 0.5f) * 2 * HalfWidth, (viewport.Y - 0.5f) * 2 * HalfHeight, viewport.Z);
        return Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One).MultiplyPoint3x4(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point, along the camera's forward axis.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) =>
        new(ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane)), Transform.Forward);

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected override void OnEnable() => RenderSystem.For(Engine).Add(this);
    protected override void OnDisable() => RenderSystem.For(Engine).Remove(this);
}
