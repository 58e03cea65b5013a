using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>A sprite shown from <see cref="Time"/> on.</summary>
public sealed class SpriteKey
{
    [Serialized] public float Time { get; set; }
    [Serialized] public Sprite? Sprite { get; set; }
}
