using Brisa.Engine.Maths;

namespace Brisa.Engine.Rendering;

/// <summary>What a clear resets: the colour (to <see cref="Value"/>) and or the depth.</summary>
public readonly record struct ClearColor(bool Color, bool Depth, Color Value);
