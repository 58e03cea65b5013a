using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace Brisa.Host.UI;

/// <summary>Makes the graphic of its node transparent to pointers: events go to what lies beneath.</summary>
[Authorable]
public sealed class GraphicIgnoreRaycast : Behaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
}
