/*
 * Turns a component type and a member name into a pair of compiled delegates that get and set a
 * float. Find looks in a shared cache and calls Make on a miss, so reflection and compilation are
 * not repeated for later lookups of the same pair.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Brisa.Engine.Animation;

/// <summary>A public float field or property of a component type, read and written without boxing.</summary>
internal sealed class FloatMember
{
    /// <summary>
    /// Null results are kept too. Keys are case-sensitive though the member search is not, so
    /// "Speed" and "speed" take separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FloatMember?> Cache = new();

    private FloatMember(Func<object, float> get, Action<object, float> set) => (Get, Set) = (get, set);

    public Func<object, float> Get { get; }
    public Action<object, float> Set { get; }

    /// <summary>The member named <paramref name="name"/> of <paramref name="type"/> when it is a writable float, else null.</summary>
    public static FloatMember? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Make(key.Item1, key.Item2));

    private static FloatMember? Make(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        // A field is tried before a property; readonly fields, properties without a public setter
        // and other types such as int give null.
        MemberInfo? member = type.GetField(name, flags) is { FieldType: var ft, IsInitOnly: false } f && ft == typeof(float) ? f
            : type.GetProperty(name, flags) is { PropertyType: var pt, CanRead: true, SetMethod.IsPublic: true } p && pt == typeof(float) ? p : null;
        if (member is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        // The cast means the delegates accept only instances of the type looked up.
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        return new FloatMember(
            Expression.Lambda<Func<object, float>>(access, target).Compile(),
            Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile());
    }
}
