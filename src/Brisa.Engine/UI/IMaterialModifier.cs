using Brisa.Engine.Rendering;

namespace Brisa.Engine.UI;

/// <summary>A component that swaps the material the graphic on its node renders with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
