using Brisa.Engine.Rendering;
using Brisa.Engine.Serialization;
using Brisa.Engine.UI;
using Brisa.Lua.Binding;

namespace Brisa.Host.I18n;

/// <summary>
/// A UI image whose sprite, set by the scripts, is swapped for its localised stand-in: the sprites of
/// <see cref="m_LangLuaSprite"/> are keyed by the texture name of the sprite they replace.
/// </summary>
[LuaBinding]
[Authorable]
public sealed class I18nLuaImage : I18nComponent
{
    [Serialized] public LangLuaSprite m_LangLuaSprite = [];
    Sprite? m_defaultSprite;
    Image? m_Image;

    /// <summary>Remembers <paramref name="sprite"/> as the one to localise and shows its stand-in for the current language.</summary>
    public void SetSprite(Sprite? sprite)
    {
        m_defaultSprite = sprite;
        RefreshSpirte();
    }

    /// <summary>Shows a fresh copy of the current language's stand-in of the remembered sprite; without one the image keeps its sprite.</summary>
    public void RefreshSpirte()
    {
        if (m_defaultSprite is null || I18nManager.Instance is not { } manager) return;
        if (!m_LangLuaSprite.TryGetValue(m_defaultSprite.Texture.Name, out var byLang)) return;
        if (!byLang.TryGetValue(manager.langType, out var sprite) || sprite is null) return;
        if ((m_Image ??= GetComponent<Image>()) is { } image) image.Sprite = sprite.Copy();
    }

    public override void OnSwitchLang(string langType) => RefreshSpirte();
}
