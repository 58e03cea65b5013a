using Brisa.Engine.Maths;

namespace Brisa.Engine.Overlay;

/// <summary>A button asked for this frame, for the back end to draw. Rect in screen space (origin bottom-left).</summary>
public readonly record struct GuiButton(Rect Rect, string Label, bool Clicked);
