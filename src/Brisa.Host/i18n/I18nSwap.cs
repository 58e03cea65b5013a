namespace Brisa.Host.I18n;

/// <summary>A localised component that hands the current language's entry of its table to a component of its node.</summary>
public abstract class I18nSwap<TValue, TTarget> : I18nComponent where TValue : class where TTarget : class
{
    TTarget? target;

    /// <summary>The entries by language type.</summary>
    protected abstract IReadOnlyDictionary<string, TValue> Table { get; }

    /// <summary>Shows <paramref name="value"/> on the node's component.</summary>
    protected abstract void Show(TTarget target, TValue value);

    /// <summary>Shows the entry of <paramref name="langType"/>; without one, or without the component, nothing changes.</summary>
    public override void OnSwitchLang(string langType)
    {
        if (!Table.TryGetValue(langType, out var value) || value is null) return;
        if ((target ??= GetComponent<TTarget>()) is { } t) Show(t, value);
    }
}
