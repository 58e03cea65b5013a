namespace Brisa.Engine.Animation;

/// <summary>
/// The calls the host makes on a UI component that draws a skeleton in several parts, in the order a new
/// skeleton is shown: assign the data, clear, initialise anew, advance by a time, then the after-frame update.
/// </summary>
public interface IMultiPartSkeletonGraphic
{
    /// <summary>The skeleton data the component shows next.</summary>
    SkeletonData? SkeletonData { get; set; }

    /// <summary>Drops the parts built for the previous data.</summary>
    void Clear();

    /// <summary>Builds the parts for the current data; <paramref name="overwrite"/> rebuilds parts that exist.</summary>
    void Initialize(bool overwrite);

    /// <summary>Advances the animation by <paramref name="deltaTime"/> seconds.</summary>
    void Update(float deltaTime);

    /// <summary>Applies the animation state to the parts after the frame's updates.</summary>
    void LateUpdate();
}
