using Brisa.Engine.Maths;

namespace Brisa.Engine.Platform;

/// <summary>The render screen: size (set by the window or by tests), safe area, density and the native display size.</summary>
public sealed class ScreenInfo
{
    private Rect? _safeArea;
    private int? _nativeWidth, _nativeHeight;

    internal ScreenInfo(int width, int height) => SetSize(width, height);

    /// <summary>Render width in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Render height in pixels.</summary>
    public int Height { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "the screen size must be positive");
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Safe area in screen pixels (origin bottom-left): as set, else the screen less the <see cref="Cutout"/> insets
    /// scaled from the native display (halves rounded to even), else the whole screen.
    /// </summary>
    public Rect SafeArea
    {
        get => _safeArea ?? (Cutout is { } c ? OutsideInsets(c) : new Rect(0, 0, Width, Height));
        set => _safeArea = value;
    }

    /// <summary>The display's cut-out insets in native pixels, or null for a display without one.</summary>
    public DisplayInsets? Cutout { get; set; }

    private Rect OutsideInsets(DisplayInsets c)
    {
        float kx = (float)Width / NativeWidth, ky = (float)Height / NativeHeight;
        static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
        return new Rect(Round(kx * c.Left), Round(ky * c.Bottom), Round(Width - kx * (c.Left + c.Right)), Round(Height - ky * (c.Top + c.Bottom)));
    }

    /// <summary>Forgets a set safe area so it follows the screen size again.</summary>
    public void ResetSafeArea() => _safeArea = null;

    /// <summary>Dots per inch.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Width of the physical display; the render width unless set.</summary>
    public int NativeWidth { get => _nativeWidth ?? Width; set => _nativeWidth = value; }
    /// <summary>Height of the physical display; the render height unless set.</summary>
    public int NativeHeight { get => _nativeHeight ?? Height; set => _nativeHeight = value; }

    /// <summary>True when the screen is taller than wide.</summary>
    public bool IsPortrait => Width < Height;

    /// <summary>Stored only: seconds before the screen dims (-1 never, -2 system setting).</summary>
    public int SleepTimeout { get; set; } = -2;
}
