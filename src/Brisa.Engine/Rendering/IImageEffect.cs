namespace Brisa.Engine.Rendering;

/// <summary>
/// A component on a camera's node that post-processes its image: when the camera's image is finished it is
/// handed over as the source texture, and whatever is written to the destination is shown.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
