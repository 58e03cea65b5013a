using Brisa.Engine.Components;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Animation;

/// <summary>
/// A multi-part skeleton graphic that draws nothing and records the calls it receives, in order
/// ("data:&lt;name&gt;", "clear", "initialize:&lt;overwrite&gt;", "update:&lt;seconds&gt;", "late-update").
/// It stands where a skeletal runtime's component goes until one is available.
/// </summary>
[Authorable]
public sealed class RecordingSkeletonGraphic : Behaviour, IMultiPartSkeletonGraphic
{
    private SkeletonData? _data;

    /// <summary>The calls received so far.</summary>
    public List<string> Calls { get; } = [];

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            Calls.Add("data:" + (value?.Name ?? ""));
        }
    }

    public void Clear() => Calls.Add("clear");

    public void Initialize(bool overwrite) => Calls.Add("initialize:" + (overwrite ? "true" : "false"));

    void IMultiPartSkeletonGraphic.Update(float deltaTime) =>
        Calls.Add("update:" + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void IMultiPartSkeletonGraphic.LateUpdate() => Calls.Add("late-update");
}
