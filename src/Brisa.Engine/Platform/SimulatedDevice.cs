namespace Brisa.Engine.Platform;

/// <summary>
/// A phone or tablet simulated on the desktop: the screen's rendering and native sizes, its cut-out, the platform
/// kind and model, and the answers of the Java classes the screen adaptation asks (the screen utility and the window
/// chain answer from the screen's cut-out; the system version and the SDK's emulator test are registered here).
/// </summary>
public sealed record SimulatedDevice(
    string Name, int Width, int Height, int NativeWidth, int NativeHeight, DisplayInsets? Cutout,
    PlatformKind Kind, string Model, int Ppi, int SdkInt, bool Emulator)
{
    /// <summary>The Android class holding the system version.</summary>
    public const string BuildVersionClass = "android.os.Build$VERSION";
    /// <summary>The platform SDK's utility class with the emulator test.</summary>
    public const string PlexaUtilsClass = "com.corvane.cvplexa.base.PlexaUtils";

    /// <summary>Taller than wide.</summary>
    public bool IsPortrait => Width < Height;

    /// <summary>The device turned a quarter: sizes swapped, the cut-out moving with the display (portrait's top goes left).</summary>
    public SimulatedDevice Turned() => this with
    {
        Width = Height,
        Height = Width,
        NativeWidth = NativeHeight,
        NativeHeight = NativeWidth,
        Cutout = IsPortrait ? Cutout?.TurnedToLandscape() : Cutout?.TurnedToPortrait(),
    };

    /// <summary>The cut-out's insets in rendered screen pixels (halves to even), as the notch band is drawn.</summary>
    public DisplayInsets ScreenInsets()
    {
        if (Cutout is not { } c) return default;
        float kx = (float)Width / NativeWidth, ky = (float)Height / NativeHeight;
        static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
        return new DisplayInsets(Round(ky * c.Top), Round(ky * c.Bottom), Round(kx * c.Left), Round(kx * c.Right));
    }

    /// <summary>Makes <paramref name="engine"/> this device: screen, platform facts and the Java answers.</summary>
    public void Apply(GameEngine engine)
    {
        var screen = engine.Screen;
        screen.SetSize(Width, Height);
        screen.NativeWidth = NativeWidth;
        screen.NativeHeight = NativeHeight;
        screen.Dpi = Ppi;
        screen.Cutout = Cutout;
        screen.ResetSafeArea();
        engine.Platform.Kind = Kind;
        engine.Platform.DeviceModel = Model;
        engine.Java.Register(new FakeJavaClass(BuildVersionClass).Field("SDK_INT", SdkInt));
        engine.Java.Register(new FakeJavaClass(PlexaUtilsClass).Static("isEmulator", Emulator));
    }
}
