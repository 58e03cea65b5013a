/*
 * Turns parsed JSON into values for fields of known types, in one pass that recurses from objects
 * into their members, items and entries. Read picks a branch by the field's type, and the branches
 * call Read again for what they contain, each passing down a longer path so that an error names
 * its exact place. Plain values come back ready to set, while containers, objects and references
 * come back as recipes that BuildScope fills in later for each copy. References to nodes also
 * gather in the reader as it goes, so they can be checked only after the last value is read. Input
 * that does not fit ends the read with an AuthoringException.
 */
using System.Globalization;
using System.Text.Json;
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>
/// Reads one authored value for a field of a given type. Numbers, strings, flags and enum names map
/// directly; vectors, quaternions and rects are arrays of numbers; colours are "#RRGGBB[AA]" or
/// [r, g, b(, a)]; lists are arrays; dictionaries are objects; other classes and structs are objects of
/// their serialized members; {"ref": id} names a node or component of the same document and
/// {"asset": path} an asset. Containers and references come back as <see cref="Recipe"/>s.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Filled by ReadReference and not cleared here, so it covers everything this reader has read.
    /// Ids are only noted, not looked up, because a reference may name a node that comes later in
    /// the document.
    /// </summary>
    private readonly List<NodeReferenceRecipe> _references = [];

    /// <summary>Every node or component reference read so far, for checking once the whole document is known.</summary>
    public IReadOnlyList<NodeReferenceRecipe> References => _references;

    /// <summary>True where documents may hold node and component references (not in data assets).</summary>
    public bool AllowNodeReferences { get; init; } = true;

    /// <summary>
    /// The order of the tests is part of the result: special types are caught first, and only what
    /// is left is treated as a plain object of serialized members.
    /// </summary>
    public object? Read(JsonElement e, Type type, string path)
    {
        // Must come before the null test below: a nullable is itself a value type, so null for an
        // int? field would be refused there.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, inner, path);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for reference types, be it text, a list or a reference, and is then
            // set on the member like another value.
            if (type.IsValueType) throw Fail(path, $"null is not a {type.Name}");
            return null;
        }
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, "text", e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected(path, "true or false", e);
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (IsNumber(type)) return ReadNumber(e, type, path);
        if (type == typeof(Vector2)) { var v = Floats(e, path, 2, 2); return new Vector2(v[0], v[1]); }
        // Two numbers are enough: [1, 2] gives (1, 2, 0).
        if (type == typeof(Vector3)) { var v = Floats(e, path, 2, 3); return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); }
        if (type == typeof(Vector4)) { var v = Floats(e, path, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) { var v = Floats(e, path, 4, 4); return new Quaternion(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Rect)) { var v = Floats(e, path, 4, 4); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color)) return ReadColor(e, path);
        if (type == typeof(Color32)) return (Color32)ReadColor(e, path);
        // Without this branch an untyped field would fall through to ReadObject, as object has a
        // parameterless constructor.
        if (type == typeof(object)) return ReadLoose(e, path);
        // Engine objects are named, not written inline, so they must be caught before the abstract
        // and plain object branches can take them.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, path);
        // Nested arrays such as int[][] work through recursion. A multidimensional int[,] falls
        // through and is refused below, having no parameterless constructor.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(e, type, type.GetElementType()!, path);
        if (ListElement(type) is { } element) return ReadList(e, type, element, path);
        // The pattern does not match a null result, so types that are not dictionaries go on to
        // the next test.
        if (DictionaryTypes(type) is var (key, value)) return ReadDictionary(e, type, key, value, path);
        // An abstract class cannot be created itself, so the document has to name the concrete
        // kind. The abstract delegate base types are kept out here and refused next.
        if (type.IsAbstract && type.IsClass && !typeof(Delegate).IsAssignableFrom(type)) return ReadKind(e, type, path);
        // ObjectRecipe.Make creates the instance without arguments, so a class needs a public
        // parameterless constructor. Structs are exempt because they can be created without
        // declaring one.
        if (type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type)
            || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
            throw Fail(path, $"fields of type {type.Name} cannot be authored");
        return ReadObject(e, type, path);
    }

    /// <summary>Reads the serialized members of <paramref name="type"/> from a JSON object.</summary>
    public ObjectRecipe ReadObject(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object of {type.Name} fields", e);
        var shape = AuthoredType.Describe(type);
        // Holds only the members the document gives, in its order; the rest keep what the
        // constructor set. If a name comes twice, both entries are applied and the last one
        // stands.
        var members = new List<(AuthoredMember, object?, string)>();
        foreach (var property in e.EnumerateObject())
        {
            // An unknown name is an error, not skipped, so a misspelt field cannot silently keep
            // its default.
            if (!shape.TryGetMember(property.Name, out var member))
            {
                var known = string.Join(", ", shape.Members.Select(m => m.Name));
                throw Fail(path, $"{type.Name} has no serialized field '{property.Name}' (fields: {(known.Length > 0 ? known : "none")})");
            }
            // The path is stored with the value too, because a setter may reject it when the
            // recipe is applied, long after reading, and that error must name the same place.
            var memberPath = $"{path}.{member.Name}";
            members.Add((member, Read(property.Value, member.ValueType, memberPath), memberPath));
        }
        return new ObjectRecipe(type, [.. members]);
    }

    /// <summary>An object of a registered kind of the abstract <paramref name="type"/>: {"type": name, "fields": {...}}.</summary>
    private ObjectRecipe ReadKind(JsonElement e, Type type, string path)
    {
        // The object test has to come first, since TryGetProperty throws on other kinds of
        // element.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var name) || name.ValueKind != JsonValueKind.String)
            throw Expected(path, $"{{\"type\": name, \"fields\": {{...}}}} naming a kind of {type.Name}", e);
        foreach (var p in e.EnumerateObject())
            if (p.Name is not ("type" or "fields")) throw Fail(path, $"unexpected key '{p.Name}' (allowed: type, fields)");
        var typeName = name.GetString()!;
        // A registered name is not enough: the kind must fit the field, and must not be an engine
        // object, which is given by reference instead.
        if (!AuthoredTypes.TryGet(typeName, out var kind) || !type.IsAssignableFrom(kind.Type)
            || typeof(EngineObject).IsAssignableFrom(kind.Type))
            throw Fail(path, $"'{typeName}' is not a registered kind of {type.Name}");
        // Errors further down then show the chosen kind, as in "door.lock(KeyLock).key".
        path = $"{path}({typeName})";
        // Leaving out "fields" is allowed and gives an instance with its constructor's values;
        // "fields": null is not, as ReadObject wants an object.
        return e.TryGetProperty("fields", out var fields) ? ReadObject(fields, kind.Type, path) : new ObjectRecipe(kind.Type, []);
    }

    private object? ReadReference(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "{\"ref\": id} or {\"asset\": path}", e);
        // A field of type EngineObject itself takes both forms; an Asset type takes only "asset",
        // and other engine types take only "ref".
        bool assetField = typeof(Asset).IsAssignableFrom(type) || type == typeof(EngineObject);
        bool nodeField = !typeof(Asset).IsAssignableFrom(type);
        if (e.TryGetProperty("ref", out var id) && nodeField)
        {
            // Makes an object with both "ref" and "asset" an error instead of letting one of them
            // win.
            CheckOnly(e, path, "ref");
            if (!AllowNodeReferences) throw Fail(path, "a data asset cannot refer to nodes or components");
            if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text) throw Expected(path + ".ref", "an id", id);
            // The same recipe is both listed and returned: the list serves the later check of id
            // and target type, the returned one resolves the id when a copy is built.
            var recipe = new NodeReferenceRecipe(text, type, path);
            _references.Add(recipe);
            return recipe;
        }
        if (e.TryGetProperty("asset", out var asset) && assetField)
        {
            CheckOnly(e, path, "asset");
            if (asset.ValueKind != JsonValueKind.String || asset.GetString() is not { Length: > 0 } assetPath) throw Expected(path + ".asset", "an asset path", asset);
            // A field open to any engine object asks for an Asset here, since this form can only
            // name assets.
            return new AssetReferenceRecipe(BundleFormat.NormalizeName(assetPath), type == typeof(EngineObject) ? typeof(Asset) : type, path);
        }
        throw Fail(path, nodeField && assetField ? "expected {\"ref\": id} or {\"asset\": path}"
            : nodeField ? $"expected {{\"ref\": id}} naming a {type.Name} of this document" : $"expected {{\"asset\": path}} naming a {type.Name}");
    }

    /// <summary>A value for an untyped field: text, flag, number (whole numbers as int), reference or null.</summary>
    private object? ReadLoose(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True or JsonValueKind.False => e.GetBoolean(),
        JsonValueKind.Number => e.TryGetInt32(out var i) ? i : ReadNumber(e, typeof(float), path),
        JsonValueKind.Object => ReadReference(e, typeof(EngineObject), path),
        _ => throw Expected(path, "text, a number, true/false, null or a reference", e),
    };

    private ListRecipe ReadList(JsonElement e, Type type, Type element, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(path, "an array", e);
        var items = new List<object?>();
        int i = 0;
        // The index goes up inside the path text, so the first item is reported as [0].
        foreach (var item in e.EnumerateArray()) items.Add(Read(item, element, $"{path}[{i++}]"));
        return new ListRecipe(type, element, [.. items]);
    }

    private DictionaryRecipe ReadDictionary(JsonElement e, Type type, Type key, Type value, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "an object", e);
        var entries = new List<(object, object?)>();
        foreach (var p in e.EnumerateObject())
            entries.Add((ReadKey(p.Name, key, path), Read(p.Value, value, $"{path}[\"{p.Name}\"]")));
        // An interface cannot be instantiated, so a Dictionary stands in for it; a class,
        // including a named subclass, is kept so that the member gets its own type.
        return new DictionaryRecipe(type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(key, value) : type, [.. entries]);
    }

    /// <summary>
    /// JSON keys are text, so each supported key type is parsed from it; other key types fail at
    /// the first entry. Two spellings of one enum name give equal keys, and the later entry
    /// replaces the earlier when the dictionary is made.
    /// </summary>
    private static object ReadKey(string text, Type key, string path)
    {
        if (key == typeof(string)) return text;
        // TryParse also accepts numeric text for values the enum lacks, so IsDefined is needed to
        // turn those away.
        if (key.IsEnum && Enum.TryParse(key, text, ignoreCase: true, out var named) && Enum.IsDefined(key, named!)) return named!;
        // The invariant culture keeps the result independent of the machine's regional settings.
        if (key == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (key == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        throw Fail(path, $"the key '{text}' is not a {key.Name}");
    }

    private static object ReadEnum(JsonElement e, Type type, string path)
    {
        // Names match in any case, but text starting with a digit is refused: "2" fails where the
        // number 2 may pass. The digit test must stay last, because TryParse has by then rejected
        // empty text, which has no first character.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: true, out var named)
            && Enum.IsDefined(type, named!) && !char.IsDigit(e.GetString()![0]))
            return named!;
        // Only defined values pass, so with members 1 and 2 alone, a combined 3 is refused.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        throw Fail(path, $"{e.GetRawText()} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Keep in step with the switch in ReadNumber: its last arm reads sbyte, so a type added only
    /// here would be read as one.
    /// </summary>
    private static readonly Type[] NumberTypes =
        [typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(uint), typeof(ulong), typeof(ushort), typeof(float), typeof(double), typeof(decimal)];

    private static bool IsNumber(Type type) => Array.IndexOf(NumberTypes, type) >= 0;

    private static object ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(path, $"a number ({type.Name})", e);
        // Each arm boxes the number as the field's exact type, and null marks one that does not
        // fit, such as 300 for a byte or 1.5 for an int. The finite tests are there because a
        // number like 1e50 can parse to infinity as a float.
        object? value = type switch
        {
            _ when type == typeof(float) => e.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            _ when type == typeof(double) => e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            _ when type == typeof(decimal) => e.TryGetDecimal(out var m) ? m : null,
            _ when type == typeof(long) => e.TryGetInt64(out var l) ? l : null,
            _ when type == typeof(ulong) => e.TryGetUInt64(out var ul) ? ul : null,
            _ when type == typeof(int) => e.TryGetInt32(out var i) ? i : null,
            _ when type == typeof(uint) => e.TryGetUInt32(out var ui) ? ui : null,
            _ when type == typeof(short) => e.TryGetInt16(out var s) ? s : null,
            _ when type == typeof(ushort) => e.TryGetUInt16(out var us) ? us : null,
            _ when type == typeof(byte) => e.TryGetByte(out var b) ? b : null,
            _ => e.TryGetSByte(out var sb) ? sb : null,
        };
        return value ?? throw Fail(path, $"{e.GetRawText()} does not fit a {type.Name}");
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the document's array, so callers
    /// test its length to see whether an optional last number was given.
    /// </summary>
    private static float[] Floats(JsonElement e, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(path, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", e);
        var values = new float[e.GetArrayLength()];
        int i = 0;
        // The index on the left is evaluated before i++ runs on the right, so the first number
        // lands in slot 0 and is reported as [0]. The cast unboxes, which works because ReadNumber
        // returns a boxed float for this type.
        foreach (var item in e.EnumerateArray()) values[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i++}]");
        return values;
    }

    private static Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
            return HtmlColor.TryParse(e.GetString(), out var c) ? c : throw Fail(path, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        var v = Floats(e, path, 3, 4);
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private static Type? ListElement(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        // ListRecipe.Make builds a List for whatever is not an array, so only definitions that a
        // List can be assigned to may be added here.
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>Key and value types of a dictionary field, a named subclass of <see cref="Dictionary{TKey, TValue}"/> included.</summary>
    private static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        // Climbs the base types, so a class Prices : Dictionary<string, int> yields string and int
        // from its base. An interface has no base type and is looked at once.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (!t.IsGenericType) continue;
            var definition = t.GetGenericTypeDefinition();
            // Dictionary counts at any level, the two interfaces only as the field's own type;
            // other generic classes are passed over in favour of their base.
            if (definition != typeof(Dictionary<,>) && (t != type || (definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>)))) continue;
            var args = t.GetGenericArguments();
            return (args[0], args[1]);
        }
        return null;
    }

    private static void CheckOnly(JsonElement e, string path, string key)
    {
        foreach (var p in e.EnumerateObject())
            if (p.Name != key) throw Fail(path, $"unexpected key '{p.Name}' in a reference");
    }

    private static AuthoringException Expected(string path, string what, JsonElement got) =>
        Fail(path, $"expected {what}, got {Describe(got)}");

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        // Longer text is cut to 37 characters plus three dots, so the excerpt stays within 40.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression and the compiler sees that the path ends there.
    /// </summary>
    public static AuthoringException Fail(string path, string message) => new($"{path}: {message}");
}
