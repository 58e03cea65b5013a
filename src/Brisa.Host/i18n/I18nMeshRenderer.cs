using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>A mesh renderer whose first material slot takes the material of the current language.</summary>
[Authorable]
public sealed class I18nMeshRenderer : I18nComponent
{
    [Serialized] public LangMaterial m_LangMaterial = [];
    MeshRenderer? m_MeshRender;

    public override void OnSwitchLang(string langType)
    {
        if (!m_LangMaterial.TryGetValue(langType, out var material) || material is null) return;
        if ((m_MeshRender ??= GetComponent<MeshRenderer>()) is { } renderer) renderer.SharedMaterial = material;
    }
}
