namespace Brisa.Engine.Platform;

/// <summary>Typed reads of a fake method's arguments; a wrong count or type fails as a mismatched Java signature does.</summary>
internal static class JavaArgs
{
    public static T At<T>(object?[] args, int index, string method)
    {
        if (index >= args.Length)
            throw new JavaException($"{method}: expected at least {index + 1} arguments, got {args.Length}");
        return args[index] switch
        {
            T value => value,
            null when !typeof(T).IsValueType => default!,
            var other => throw new JavaException($"{method}: argument {index + 1} is {other?.GetType().Name ?? "null"}, not {typeof(T).Name}"),
        };
    }

    /// <summary>Runs a method's effect and answers a Java void.</summary>
    public static object? Void(Action effect)
    {
        effect();
        return null;
    }
}
