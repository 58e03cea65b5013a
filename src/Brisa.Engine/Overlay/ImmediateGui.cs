using Brisa.Engine.Input;
using Brisa.Engine.Maths;
using Brisa.Engine.Platform;

namespace Brisa.Engine.Overlay;

/// <summary>
/// Immediate-mode developer buttons. Behaviours call <see cref="Button(string)"/> from OnGui each frame; a
/// button answers true in the frame the primary mouse button is released over it. Drawing is the back end's job.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiButton> _buttons = [];
    private InputState? _input;
    private float _nextTop;

    /// <summary>Size of automatically placed buttons.</summary>
    public Vector2 ButtonSize { get; set; } = new(160, 30);
    /// <summary>Gap around automatically placed buttons.</summary>
    public float Spacing { get; set; } = 8;

    /// <summary>Buttons asked for this frame, in order.</summary>
    public IReadOnlyList<GuiButton> Buttons => _buttons;

    internal void BeginFrame(InputState input, ScreenInfo screen)
    {
        _buttons.Clear();
        _input = input;
        _nextTop = screen.Height - Spacing;
    }

    /// <summary>A button at <paramref name="rect"/>; true when it was clicked this frame.</summary>
    public bool Button(Rect rect, string label)
    {
        bool clicked = _input is not null && _input.GetMouseButtonUp(0) && rect.Contains(_input.MousePosition);
        _buttons.Add(new GuiButton(rect, label, clicked));
        return clicked;
    }

    /// <summary>A button placed below the previous automatic one, from the top-left corner down.</summary>
    public bool Button(string label)
    {
        var rect = new Rect(Spacing, _nextTop - ButtonSize.Y, ButtonSize.X, ButtonSize.Y);
        _nextTop -= ButtonSize.Y + Spacing;
        return Button(rect, label);
    }
}
