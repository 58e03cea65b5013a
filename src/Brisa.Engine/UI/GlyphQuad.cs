using Brisa.Engine.Maths;

namespace Brisa.Engine.UI;

/// <summary>One laid-out glyph: its box in the text's local space, its texture coordinates (min x, y; max z, w) and the character index.</summary>
public readonly record struct GlyphQuad(Rect Box, Vector4 Uv, int CharIndex);
