using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace Brisa.Host.I18n;

/// <summary>A UI image showing the sprite of the current language.</summary>
[Authorable]
public sealed class I18nImage : I18nSwap<Sprite, Image>
{
    [Serialized] public LangSprite m_LangSprite = [];

    protected override IReadOnlyDictionary<string, Sprite> Table => m_LangSprite;
    protected override void Show(Image image, Sprite sprite) => image.Sprite = sprite;
}
