using Brisa.Engine.Components;

namespace Brisa.Host.I18n;

/// <summary>Base of localised components: follows the manager's language from creation to destruction.</summary>
public abstract class I18nComponent : Behaviour
{
    I18nManager? subscribedTo;

    protected override void Awake()
    {
        if (I18nManager.Instance is not { } manager) return;
        subscribedTo = manager;
        manager.onLangChange += OnSwitchLang;
        OnSwitchLang(manager.langType);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        subscribedTo.onLangChange -= OnSwitchLang;
        subscribedTo = null;
    }

    /// <summary>Shows the node in language <paramref name="langType"/>.</summary>
    public virtual void OnSwitchLang(string langType) { }
}
