using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;

namespace Brisa.Host.I18n;

/// <summary>A sprite renderer showing the sprite of the current language.</summary>
[Authorable]
public sealed class I18nSpriteRenderer : I18nSwap<Sprite, SpriteRenderer>
{
    [Serialized] public LangSprite m_LangSprite = [];

    protected override IReadOnlyDictionary<string, Sprite> Table => m_LangSprite;
    protected override void Show(SpriteRenderer renderer, Sprite sprite) => renderer.Sprite = sprite;
}
