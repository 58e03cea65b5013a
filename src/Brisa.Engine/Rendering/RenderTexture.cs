namespace Brisa.Engine.Rendering;

/// <summary>A texture the renderer draws into. Its GPU storage is made on first use and freed by <see cref="Release"/>.</summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height, _depth;

    public RenderTexture(int width, int height, int depth = 0)
    {
        Check(width, height);
        _width = width;
        _height = height;
        _depth = depth;
        Name = $"RenderTexture {width}x{height}";
    }

    /// <summary>The render texture that reads and blits without a target use; null means the screen.</summary>
    public static RenderTexture? Active
    {
        get => GameEngine.CurrentOrNull is { } engine ? RenderSystem.For(engine).ActiveTexture : null;
        set => RenderSystem.For(GameEngine.Current).ActiveTexture = value;
    }

    public override int Width => _width;
    public override int Height => _height;
    public int Depth => _depth;

    /// <summary>Changes the size; the GPU storage follows on next use.</summary>
    public void SetSize(int width, int height, int depth)
    {
        Check(width, height);
        if (width == _width && height == _height && depth == _depth) return;
        Release();
        _width = width;
        _height = height;
        _depth = depth;
    }

    /// <summary>True while GPU storage exists.</summary>
    public bool IsCreated => RenderSystem.CurrentDevice?.IsCreated(this) ?? false;

    /// <summary>Makes the GPU storage now (no effect without a window).</summary>
    public void Create() => RenderSystem.CurrentDevice?.EnsureCreated(this);

    /// <summary>Frees the GPU storage; the texture stays usable and is made again when drawn into.</summary>
    public void Release() => RenderSystem.CurrentDevice?.Release(this);

    /// <summary>Marks the contents as not needed; the next draw into it starts from a cleared image.</summary>
    public void DiscardContents() => ContentsDiscarded = true;

    internal bool ContentsDiscarded { get; set; }

    /// <summary>A pooled render texture of that size, made when none is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        var pool = RenderSystem.For(GameEngine.Current).TemporaryPool;
        lock (pool)
        {
            int i = pool.FindIndex(t => t._width == width && t._height == height && t._depth == depth && !t.IsDestroyed);
            if (i >= 0) { var t = pool[i]; pool.RemoveAt(i); return t; }
        }
        return new RenderTexture(width, height, depth);
    }

    /// <summary>Returns a temporary render texture to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        var pool = RenderSystem.For(GameEngine.Current).TemporaryPool;
        lock (pool) if (!pool.Contains(texture)) pool.Add(texture);
    }

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "render texture sides are 1 to 8192 pixels");
    }
}
