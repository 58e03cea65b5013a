using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>The data of one skeletal animation (bones, slots, skins, animations) as the skeletal runtime reads it.</summary>
[Authorable]
public sealed class SkeletonData : DataAsset
{
    /// <summary>The skeleton document, in the runtime's own format.</summary>
    [Serialized] public string Skeleton { get; set; } = "";

    /// <summary>Scale applied to the skeleton's coordinates.</summary>
    [Serialized] public double Scale { get; set; } = 1;
}
