using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;

namespace Brisa.Engine.UI;

/// <summary>Asked on a hit graphic's node whether a pointer at that screen point really hits it.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
