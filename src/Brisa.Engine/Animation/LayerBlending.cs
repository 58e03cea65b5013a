namespace Brisa.Engine.Animation;

/// <summary>How a layer or an output lays its clips over what is below it.</summary>
public enum LayerBlending
{
    /// <summary>Blends towards its own values by its weight; at weight 1 it replaces them.</summary>
    Override,
    /// <summary>Adds its weight times each value's change since its clip's start.</summary>
    Additive,
}
