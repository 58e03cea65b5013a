using Brisa.Engine.Components;
using Brisa.Engine.Logging;

namespace Brisa.Host.Bridge;

/// <summary>
/// A component class the batched objects attach by name because it lives in a subsystem built on top of them.
/// The class receives its value through a public settable member; a missing class is reported once and skipped.
/// </summary>
public sealed class LateComponentType
{
    readonly string className;
    readonly string memberName;
    bool resolved, reported;
    Type? type;

    /// <summary>The component class <paramref name="className"/>, given values through <paramref name="memberName"/>.</summary>
    public LateComponentType(string className, string memberName)
    {
        this.className = className;
        this.memberName = memberName;
    }

    /// <summary>The class, or null (logged once) when no loaded assembly defines it.</summary>
    public Type? Resolve()
    {
        if (!resolved)
        {
            resolved = true;
            type = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a.GetName().Name?.StartsWith("Brisa.", StringComparison.Ordinal) == true)
                .Select(a => a.GetTypes().FirstOrDefault(t => t.Name == className && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract))
                .FirstOrDefault(t => t is not null);
        }
        if (type is null && !reported)
        {
            reported = true;
            Log.Warning(className + " is not part of this build; batched objects skip attaching it");
        }
        return type;
    }

    /// <summary>Hands <paramref name="value"/> to the component through the member named at construction.</summary>
    public void Give(Component component, int value)
    {
        var t = component.GetType();
        if (t.GetProperty(memberName) is { CanWrite: true } p) p.SetValue(component, value);
        else if (t.GetField(memberName) is { } f) f.SetValue(component, value);
        else throw new MissingMemberException(t.Name, memberName);
    }
}
