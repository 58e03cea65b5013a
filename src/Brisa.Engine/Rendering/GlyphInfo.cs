using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>
/// One glyph of a font atlas: its texels in the atlas (bottom-left origin), where its box sits relative to the pen
/// (x right from the pen, y down from the top of the line) and how far the pen then moves.
/// </summary>
public readonly record struct GlyphInfo(Rect AtlasRect, float OffsetX, float OffsetY, float Advance);
