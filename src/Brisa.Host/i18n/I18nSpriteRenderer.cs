using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>A sprite renderer showing the sprite of the current language.</summary>
[Authorable]
public sealed class I18nSpriteRenderer : I18nComponent
{
    [Serialized] public LangSprite m_LangSprite = [];
    SpriteRenderer? m_SpriteRender;

    public override void OnSwitchLang(string langType)
    {
        if (!m_LangSprite.TryGetValue(langType, out var sprite) || sprite is null) return;
        if ((m_SpriteRender ??= GetComponent<SpriteRenderer>()) is { } renderer) renderer.Sprite = sprite;
    }
}
