namespace Brisa.Engine.Rendering;

/// <summary>A texture living on the GPU.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}
