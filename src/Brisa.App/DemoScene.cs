using System.Numerics;
using Brisa.Engine.Rendering;
using Brisa.Engine.Window;

namespace Brisa.App;

/// <summary>
/// The scene the App shows until scripts drive it: bouncing sprites over a ground strip, a sun,
/// a bilingual title and the frame rate. Layout and colours depend only on the window size and
/// the frame number, so a screenshot of a given frame is predictable.
/// </summary>
public sealed class DemoScene(ITexture sprite, IFontFace font)
{
    public const string Title = "Brisa 你好，世界 — 欢迎";
    public const int TitleSize = 40;
    public const int InfoSize = 24;
    public const float Margin = 24;
    public const float GroundHeight = 80;
    public const float SunRadius = 40;
    public const float SpriteSize = 48;
    public const int SpriteCount = 5;

    public static readonly Rgba Background = new(24, 32, 48);
    public static readonly Rgba Ground = new(46, 139, 87);
    public static readonly Rgba Horizon = new(120, 200, 140);
    public static readonly Rgba Sun = new(255, 196, 0);
    public static readonly Rgba TitleColor = new(250, 250, 240);
    public static readonly Rgba InfoColor = new(170, 190, 210);
    public static readonly Rgba PointerColor = new(255, 80, 80);
    public static readonly Rgba BadgeColor = new(230, 90, 160);
    public static readonly Rgba ClipColor = new(90, 200, 250);
    public static readonly IReadOnlyList<Rgba> SpriteTints =
        [new(255, 99, 71), new(65, 105, 225), new(255, 215, 0), new(186, 85, 211), new(0, 206, 209)];

    private int _frame;

    /// <summary>Frames of animation per second of demo time.</summary>
    public const float FramesPerSecond = 60f;

    /// <summary>Advances the animation to <paramref name="frame"/>.</summary>
    public void Update(int frame) => _frame = frame;

    /// <summary>Centre of sprite <paramref name="index"/> at <paramref name="frame"/> (bottom-left origin).</summary>
    public static Vector2 SpriteCenter(int index, int frame, int width, int height)
    {
        float t = frame / FramesPerSecond;
        float x = width * 0.5f + (width * 0.5f - 160f) * MathF.Sin(0.9f * t + 1.3f * index);
        float y = height * 0.5f - 20f + (height * 0.5f - 160f) * MathF.Sin(1.7f * t + 0.8f * index);
        return new Vector2(x, y);
    }

    /// <summary>Turn of sprite <paramref name="index"/> at <paramref name="frame"/>, degrees counter-clockwise.</summary>
    public static float SpriteRotation(int index, int frame) => frame * 3f + index * 40f;

    /// <summary>Centre of the sun (bottom-left origin).</summary>
    public static Vector2 SunCenter(int width, int height) => new(width - 90f, height - 90f);

    /// <summary>Where the badge camera looks from: its bar points up from here (bottom-left origin).</summary>
    public static Vector2 BadgeCenter(int width) => new(width - 70f, 200f);

    /// <summary>The bar in badge-camera world units; the camera doubles it and turns it a quarter left.</summary>
    public static readonly DrawRect BadgeBar = new(0, -5, 30, 10);

    /// <summary>The clip window a much larger disc is drawn through (bottom-left origin).</summary>
    public static DrawRect ClipWindow(int width) => new(width - 120f, 290f, 100f, 60f);

    /// <summary>Top-left corner of the title line (bottom-left origin).</summary>
    public static Vector2 TitleTopLeft(int height) => new(Margin, height - Margin);

    public void Draw(IDrawSurface surface, int measuredFrameRate, DeviceSnapshot devices)
    {
        int w = surface.Width, h = surface.Height;
        surface.Clear(Background);
        surface.FillRect(new DrawRect(0, 0, w, GroundHeight), Ground);
        surface.Line(new Vector2(0, GroundHeight), new Vector2(w, GroundHeight), 3, Horizon);
        surface.FillCircle(SunCenter(w, h), SunRadius, Sun);

        surface.SetCamera(new CameraView(BadgeCenter(w), Vector2.Zero, Rotation: 90f, Zoom: 2f));
        surface.FillRect(BadgeBar, BadgeColor);
        surface.SetCamera(CameraView.Identity);

        var clip = ClipWindow(w);
        surface.PushClip(clip);
        surface.FillCircle(new Vector2(clip.X + clip.Width / 2, clip.Y + clip.Height / 2), 80f, ClipColor);
        surface.PopClip();

        var source = new DrawRect(0, 0, sprite.Width, sprite.Height);
        for (int i = 0; i < SpriteCount; i++)
        {
            surface.DrawTexture(sprite, source, SpriteCenter(i, _frame, w, h), new Vector2(SpriteSize),
                SpriteRotation(i, _frame), SpriteTints[i]);
        }

        var titleTopLeft = TitleTopLeft(h);
        surface.DrawText(font, Title, titleTopLeft, TitleSize, TitleColor);
        string info = $"{measuredFrameRate} FPS · 帧 {_frame} · {w}x{h}";
        surface.DrawText(font, info, titleTopLeft - new Vector2(0, TitleSize + 8), InfoSize, InfoColor);

        if (devices.ButtonsDown != PointerButtons.None)
            surface.OutlineCircle(devices.MousePosition, 20, PointerColor);
    }
}
