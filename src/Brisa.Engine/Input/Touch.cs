using Brisa.Engine.Maths;

namespace Brisa.Engine.Input;

/// <summary>One touch in the current frame; position in screen space (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
