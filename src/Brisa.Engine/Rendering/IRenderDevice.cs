namespace Brisa.Engine.Rendering;

/// <summary>
/// What the renderer needs from a GPU. Vertices arrive in clip space (x and y in -1..1 across the target, y up);
/// consecutive draws with the same material state may be batched by the device.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Directs drawing at a render texture, or at the screen when null.</summary>
    void BeginTarget(RenderTexture? target);

    /// <summary>Ends drawing into the current target and returns to the previous one.</summary>
    void EndTarget();

    /// <summary>Size in pixels of the current target.</summary>
    (int Width, int Height) TargetSize { get; }

    void Clear(Rendering.ClearColor clear);

    /// <summary>Limits drawing to a pixel rectangle of the current target, or lifts the limit when null.</summary>
    void SetScissor(PixelRect? rect);

    /// <summary>Draws triangles or lines with a material; <paramref name="texture"/> overrides the material's main texture when not null.</summary>
    void Draw(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, MeshTopology topology, Material material, Texture? texture, MaterialPropertyBlock? block);

    /// <summary>Pixels of a block of a render texture (or the screen when null), bottom row first.</summary>
    Maths.Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    bool IsCreated(RenderTexture texture);
    void EnsureCreated(RenderTexture texture);
    void Release(RenderTexture texture);
}
