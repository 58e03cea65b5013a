using Brisa.Engine.Serialization;
using Brisa.Engine.UI;

namespace Brisa.Host.I18n;

/// <summary>A UI image showing the sprite of the current language.</summary>
[Authorable]
public sealed class I18nImage : I18nComponent
{
    [Serialized] public LangSprite m_LangSprite = [];
    Image? m_Image;

    public override void OnSwitchLang(string langType)
    {
        if (!m_LangSprite.TryGetValue(langType, out var sprite) || sprite is null) return;
        if ((m_Image ??= GetComponent<Image>()) is { } image) image.Sprite = sprite;
    }
}
