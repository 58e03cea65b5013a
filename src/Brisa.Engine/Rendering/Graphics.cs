namespace Brisa.Engine.Rendering;

/// <summary>Immediate drawing outside cameras: blits between textures.</summary>
public static class Graphics
{
    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (the screen when null),
    /// through <paramref name="material"/> when given. Without a window nothing is drawn.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (RenderSystem.CurrentDevice is not { } device) return;
        RenderSystem.BlitOn(device, source, destination, material);
    }
}
