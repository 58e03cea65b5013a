using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>A mesh renderer whose first material slot takes the material of the current language.</summary>
[Authorable]
public sealed class I18nMeshRenderer : I18nSwap<Material, MeshRenderer>
{
    [Serialized] public LangMaterial m_LangMaterial = [];

    protected override IReadOnlyDictionary<string, Material> Table => m_LangMaterial;
    protected override void Show(MeshRenderer renderer, Material material) => renderer.SharedMaterial = material;
}
