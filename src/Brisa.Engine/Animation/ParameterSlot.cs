namespace Brisa.Engine.Animation;

/// <summary>The value of one declared parameter of one animator.</summary>
internal sealed class ParameterSlot(AnimatorParameter declared)
{
    public readonly AnimatorParameter Declared = declared;
    // A double holds every float and every int32 exactly.
    public double Value = declared.Default;
}
