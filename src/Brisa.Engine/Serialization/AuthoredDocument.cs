/*
 * Turns the UTF-8 bytes of an authored JSON document into a checked tree of entries and recipes.
 * Parse first makes sure that all text decodes, then Read picks the layout by "kind" and descends
 * through nodes and components, with one ValueReader shared by the whole document. That reader
 * gathers the node references it meets, and they are checked against the ids once the tree is
 * complete, so a field may refer to a node written further down. Last, the asset paths are
 * collected from the finished tree. A document is returned after these steps have passed; the
 * first fault ends the parse with an exception whose path leads to the spot.
 */
using System.Text;
using System.Text.Json;
using Brisa.Engine.Maths;
using Brisa.Engine.Scene;

namespace Brisa.Engine.Serialization;

/// <summary>What an authored document holds.</summary>
public enum AuthoredKind { Template, Scene, Data }

/// <summary>
/// A parsed and checked authored document. One JSON format for all three kinds:
/// <c>{"kind": "template", "root": node}</c>, <c>{"kind": "scene", "roots": [node, ...]}</c> and
/// <c>{"kind": "data", "type": name, "fields": {...}}</c>. A node is
/// <c>{"name", "id"?, "active"?, "layer"? (number or name), "tag"?, "position"?, "rotation"? (Euler degrees),
/// "scale"?, "rect"? {anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition}, "components"? [...], "children"? [...]}</c>,
/// or <c>{"template": {"asset": path}, "name"?, "id"?, "active"?, "layer"?, "position"?, "rotation"?, "scale"?}</c> for a copy
/// of a template (built when the document is, from the template as loaded then);
/// a component is <c>{"type", "id"?, "enabled"?, "fields"? {...}}</c>. Ids are unique in a document;
/// every reference must name one of them with a fitting type. Any fault is an <see cref="AuthoringException"/>.
/// </summary>
public sealed class AuthoredDocument
{
    /// <summary>
    /// Comments and trailing commas are accepted, as people write these files by hand. MaxDepth
    /// stays at the library's default of 64 levels, which also bounds the recursion of CheckText
    /// and ReadNode.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Sets just the source and kind; Read fills in the roots or the data part, and then the asset
    /// paths, before it hands the document out.
    /// </summary>
    private AuthoredDocument(string source, AuthoredKind kind)
    {
        Source = source;
        Kind = kind;
    }

    /// <summary>Throws unless the document is of <paramref name="kind"/>; answers the document.</summary>
    internal AuthoredDocument Require(AuthoredKind kind, string what) =>
        Kind == kind ? this : throw new AuthoringException($"{Source}: {what} needs a document of kind {kind.ToString().ToLowerInvariant()}, not {Kind.ToString().ToLowerInvariant()}");

    /// <summary>Name of the document in errors (a file or asset path).</summary>
    public string Source { get; }
    public AuthoredKind Kind { get; }

    /// <summary>
    /// One entry for a template, any number for a scene, and empty for a data document, whose
    /// NodeCount is therefore 0.
    /// </summary>
    internal IReadOnlyList<NodeEntry> Roots { get; private set; } = [];
    internal AuthoredType? DataType { get; private set; }

    /// <summary>The data asset type a data document names, or null for other kinds.</summary>
    public string? DataTypeName => DataType?.Name;
    /// <summary>
    /// Set together with DataType and null for templates and scenes. A data document without
    /// "fields" gets a recipe with no members, not null.
    /// </summary>
    internal ObjectRecipe? DataFields { get; private set; }

    /// <summary>Names of the root nodes (templates and scenes).</summary>
    public IReadOnlyList<string> RootNames => [.. Roots.Select(r => r.Name)];

    /// <summary>Number of nodes in the document.</summary>
    public int NodeCount => Roots.Sum(r => r.Count);

    /// <summary>The asset paths the document refers to, in document order without repeats.</summary>
    public IReadOnlyList<string> AssetPaths { get; private set; } = [];

    public static AuthoredDocument Parse(byte[] utf8, string source)
    {
        // The byte overload of JsonDocument.Parse does not skip a byte order mark but reports it
        // as invalid JSON, so it is cut off here. Slicing the memory avoids copying the file.
        ReadOnlyMemory<byte> text = utf8;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        try
        {
            // The document is disposed on return and its elements become unreadable, so entries
            // and recipes must hold decoded values and no JsonElement.
            using var doc = JsonDocument.Parse(text, Options);
            // Has to run before Read: GetString and Name throw InvalidOperationException on
            // undecodable text, which the catch below does not handle.
            CheckText(doc.RootElement, source, atRoot: true);
            return Read(doc.RootElement, source);
        }
        catch (JsonException e)
        {
            throw new AuthoringException($"{source}: not valid JSON: {e.Message}", e);
        }
    }

    public static AuthoredDocument Parse(string json, string source) => Parse(Encoding.UTF8.GetBytes(json), source);

    /// <summary>
    /// Throws unless every string and key of the document decodes. The parser keeps invalid UTF-8 and lone
    /// surrogate escapes as they are, and reading them later fails without saying where.
    /// </summary>
    private static void CheckText(JsonElement e, string path, bool atRoot = false)
    {
        // Numbers, booleans and null hold no text and fall through. The first key is joined with a
        // colon and deeper ones with a dot, because the flag is not passed on: a node name is
        // reported as "level.json:roots[0].name".
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // Called for its exception alone; the decoded string is dropped.
                try { _ = e.GetString(); }
                catch (InvalidOperationException) { throw ValueReader.Fail(path, "the text is not valid UTF-8 (or holds a lone surrogate)"); }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckText(item, $"{path}[{i++}]");
                break;
            case JsonValueKind.Object:
                // Counts keys from 1, since a key that does not decode cannot be shown in the
                // message and its position is the one way to point at it.
                int k = 0;
                foreach (var p in e.EnumerateObject())
                {
                    k++;
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw ValueReader.Fail(path, $"key {k} is not valid UTF-8 (or holds a lone surrogate)"); }
                    CheckText(p.Value, atRoot ? $"{path}:{name}" : $"{path}.{name}");
                }
                break;
        }
    }

    private static AuthoredDocument Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object) throw ValueReader.Fail(source, "a document is a JSON object");
        var kindText = String(root, "kind", source, required: true)!;
        // Matching is case-sensitive, so "Scene" is refused. The kind is read before the other
        // keys because it decides which of them are allowed.
        var kind = kindText switch
        {
            "template" => AuthoredKind.Template,
            "scene" => AuthoredKind.Scene,
            "data" => AuthoredKind.Data,
            _ => throw ValueReader.Fail(source, $"unknown kind '{kindText}' (template, scene or data)"),
        };
        var document = new AuthoredDocument(source, kind);
        // A data document has no nodes to refer to, so node references are switched off for it.
        // For the other kinds this one instance must serve every node, as its References list is
        // what gets checked at the end.
        var values = new ValueReader { AllowNodeReferences = kind != AuthoredKind.Data };
        var assets = new List<AssetReferenceRecipe>();
        switch (kind)
        {
            case AuthoredKind.Template:
                CheckKeys(root, source, "kind", "root");
                document.Roots = [ReadNode(Required(root, "root", source), source + ":root", values)];
                break;
            case AuthoredKind.Scene:
                CheckKeys(root, source, "kind", "roots");
                var roots = Required(root, "roots", source);
                if (roots.ValueKind != JsonValueKind.Array) throw ValueReader.Fail(source + ":roots", "expected an array of nodes");
                // The spread runs the lazy Select to its end here, so all roots are read, and
                // their references recorded, before CheckReferences looks at them.
                document.Roots = [.. roots.EnumerateArray().Select((n, i) => ReadNode(n, $"{source}:roots[{i}]", values))];
                break;
            default:
                CheckKeys(root, source, "kind", "type", "fields");
                var typeName = String(root, "type", source, required: true)!;
                // Being registered is not enough: component types share the same table, and one of
                // those named here is refused.
                if (!AuthoredTypes.TryGet(typeName, out var type) || !typeof(DataAsset).IsAssignableFrom(type.Type))
                    throw ValueReader.Fail(source, $"'{typeName}' is not a registered data asset type");
                document.DataType = type;
                document.DataFields = root.TryGetProperty("fields", out var fields)
                    ? values.ReadObject(fields, type.Type, $"{source}:{typeName}")
                    : new ObjectRecipe(type.Type, []);
                break;
        }
        // Needs the roots in place and the reader's list complete, so it cannot move above the
        // switch.
        document.CheckReferences(values.References);
        document.AssetPaths = CollectAssets(document);
        return document;
    }

    /// <summary>
    /// Reads a node and, by recursion, its children. The mere presence of a "template" key makes it
    /// a template copy, with a different set of allowed keys.
    /// </summary>
    private static NodeEntry ReadNode(JsonElement e, string path, ValueReader values)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Fail(path, "a node is a JSON object");
        if (e.TryGetProperty("template", out var template)) return ReadTemplateUse(e, template, path, values);
        CheckKeys(e, path, "name", "id", "active", "layer", "tag", "position", "rotation", "scale", "rect", "components", "children");
        var name = String(e, "name", path, required: true)!;
        // From here on errors carry the name too, as in "level.json:root(Player).components[0]"; a
        // missing name is reported under the plain path.
        path = $"{path}({name})";
        var components = new List<ComponentEntry>();
        if (e.TryGetProperty("components", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw ValueReader.Fail(path + ".components", "expected an array of components");
            int i = 0;
            foreach (var c in list.EnumerateArray()) components.Add(ReadComponent(c, $"{path}.components[{i++}]", values));
        }
        var children = new List<NodeEntry>();
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw ValueReader.Fail(path + ".children", "expected an array of nodes");
            int i = 0;
            foreach (var child in kids.EnumerateArray()) children.Add(ReadNode(child, $"{path}.children[{i++}]", values));
        }
        // Absent keys get their defaults here: active, layer 0, tag "Untagged", no movement or
        // rotation, scale 1. A rotation given as a single number turns about z, so 90 becomes (0,
        // 0, 90). Without "rect" the entry holds null, which differs from an empty rect object,
        // whose values are all defaults.
        return new NodeEntry(
            name,
            String(e, "id", path),
            Optional(e, "active", path, values, true),
            ReadLayer(e, path),
            String(e, "tag", path) ?? "Untagged",
            Optional(e, "position", path, values, Vector3.Zero),
            e.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number
                ? new Vector3(0, 0, (float)values.Read(r, typeof(float), path + ".rotation")!)
                : Optional(e, "rotation", path, values, Vector3.Zero),
            ReadScale(e, path, values),
            e.TryGetProperty("rect", out var rect) ? ReadRect(rect, path + ".rect", values) : null,
            components, children);
    }

    /// <summary>A node given as {"template": {"asset": path}, ...}: a copy of that template, its root renamed, placed or switched as given.</summary>
    private static NodeEntry ReadTemplateUse(JsonElement e, JsonElement template, string path, ValueReader values)
    {
        // Tag, rect, components and children are missing from this list, so a copy that tries to
        // set them is refused.
        CheckKeys(e, path, "template", "name", "id", "active", "layer", "position", "rotation", "scale");
        if (values.Read(template, typeof(NodeTemplate), path + ".template") is not AssetReferenceRecipe reference)
            throw ValueReader.Fail(path + ".template", "expected {\"asset\": path} naming a NodeTemplate, got null");
        // Null stands for "not given", so that a key left out can be told from one set to its
        // default, such as a position of zero. Optional would blur the two.
        T? Given<T>(string key) where T : struct => e.TryGetProperty(key, out var v) ? (T)values.Read(v, typeof(T), $"{path}.{key}")! : null;
        Vector3? rotation = e.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number
            ? new Vector3(0, 0, (float)values.Read(r, typeof(float), path + ".rotation")!) : Given<Vector3>("rotation");
        // ReadScale answers 1, 1, 1 for a missing key, and ReadLayer below answers 0, so presence
        // is tested first to keep null for "not given".
        Vector3? scale = e.TryGetProperty("scale", out _) ? ReadScale(e, path, values) : null;
        var use = new TemplateUse(reference.AssetPath, String(e, "name", path), Given<bool>("active"),
            e.TryGetProperty("layer", out _) ? ReadLayer(e, path) : null, Given<Vector3>("position"), rotation, scale);
        // The layer, tag, transform and empty lists are fillers; the values given for the copy
        // travel in the TemplateUse at the end. The name falls back to the short name of the asset
        // path.
        return new NodeEntry(use.Name ?? Assets.BundleFormat.ShortName(reference.AssetPath), String(e, "id", path), use.Active ?? true, 0, "Untagged",
            Vector3.Zero, Vector3.Zero, Vector3.One, null, [], [], use);
    }

    private static ComponentEntry ReadComponent(JsonElement e, string path, ValueReader values)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Fail(path, "a component is a JSON object");
        CheckKeys(e, path, "type", "id", "enabled", "fields");
        var typeName = String(e, "type", path, required: true)!;
        if (!AuthoredTypes.TryGet(typeName, out var type) || !typeof(Components.Component).IsAssignableFrom(type.Type))
            throw ValueReader.Fail(path, $"'{typeName}' is not a registered component type");
        // The type name joins the path for field errors, and the entry keeps this path as well.
        path = $"{path}({typeName})";
        var fields = e.TryGetProperty("fields", out var f) ? values.ReadObject(f, type.Type, path) : new ObjectRecipe(type.Type, []);
        return new ComponentEntry(type, String(e, "id", path), Optional(e, "enabled", path, values, true), fields, path);
    }

    /// <summary>
    /// Each key may be left out by itself: with just a sizeDelta, the anchors and pivot stay at
    /// 0.5, 0.5 and the anchored position at zero.
    /// </summary>
    private static RectSpec ReadRect(JsonElement e, string path, ValueReader values)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ValueReader.Fail(path, "expected an object");
        CheckKeys(e, path, "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition");
        var half = new Vector2(0.5f, 0.5f);
        return new RectSpec(
            Optional(e, "anchorMin", path, values, half), Optional(e, "anchorMax", path, values, half),
            Optional(e, "pivot", path, values, half), Optional(e, "sizeDelta", path, values, new Vector2(100, 100)),
            Optional(e, "anchoredPosition", path, values, Vector2.Zero));
    }

    /// <summary>A scale of two numbers keeps 1 on z.</summary>
    private static Vector3 ReadScale(JsonElement e, string path, ValueReader values)
    {
        // The vector alone does not show whether z was given, so the length of the JSON array is
        // looked at again: [2, 3] gives (2, 3, 1), while [2, 3, 4] is kept as read.
        var scale = Optional(e, "scale", path, values, Vector3.One);
        return e.TryGetProperty("scale", out var given) && given.GetArrayLength() == 2 ? new Vector3(scale.X, scale.Y, 1) : scale;
    }

    private static int ReadLayer(JsonElement e, string path)
    {
        // The kind is tested before TryGetInt32, which throws on a non-number. 31 is accepted; 32,
        // -1 and 1.5 fall through to the error. A quoted "5" is looked up as a layer name, not as
        // a number, and a negative answer means no such layer.
        if (!e.TryGetProperty("layer", out var layer)) return 0;
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (layer.ValueKind == JsonValueKind.String && LayerNames.NameToLayer(layer.GetString()!) is var named and >= 0) return named;
        throw ValueReader.Fail(path + ".layer", $"{layer.GetRawText()} is not a layer (0..31 or a layer name)");
    }

    /// <summary>
    /// Works in two passes: the first collects the ids of the whole tree, the second tests each
    /// recorded reference, so the order of nodes in the document does not matter.
    /// </summary>
    private void CheckReferences(IReadOnlyList<NodeReferenceRecipe> references)
    {
        var nodes = new Dictionary<string, NodeEntry>(StringComparer.Ordinal);
        var components = new Dictionary<string, ComponentEntry>(StringComparer.Ordinal);
        // Shared by nodes and components, so a component cannot reuse a node's id either. That
        // leaves each id with one meaning, whichever table is asked first below.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        void Claim(string? id)
        {
            if (id is not null && !ids.Add(id)) throw ValueReader.Fail(Source, $"the id '{id}' is used twice");
        }
        foreach (var node in Roots.SelectMany(r => r.Tree()))
        {
            Claim(node.Id);
            if (node.Id is not null) nodes[node.Id] = node;
            foreach (var c in node.Components)
            {
                Claim(c.Id);
                if (c.Id is not null) components[c.Id] = c;
            }
        }
        foreach (var r in references)
        {
            // An id on a component must fit by that component's own type; other components on the
            // same node do not help.
            if (components.TryGetValue(r.Id, out var component))
            {
                if (!r.Target.IsAssignableFrom(component.Type.Type))
                    throw ValueReader.Fail(r.Path, $"'{r.Id}' is a {component.Type.Name}, not a {r.Target.Name}");
            }
            else if (nodes.TryGetValue(r.Id, out var node) && node.Template is not null)
            {
                // What a template holds is only known once it is loaded, so only the node itself can be named.
                if (!r.Target.IsAssignableFrom(typeof(SceneNode)) && !typeof(Transform).IsAssignableFrom(r.Target))
                    throw ValueReader.Fail(r.Path, $"'{r.Id}' is a copy of template '{node.Template.Path}'; only node and transform fields can refer to it");
            }
            else if (node is not null)
            {
                // A node's id fits a field that can hold a SceneNode, a field of a transform type,
                // or a field whose type matches one of the node's components. Several may match;
                // this just makes sure that there is one.
                bool fits = r.Target.IsAssignableFrom(typeof(SceneNode)) || typeof(Transform).IsAssignableFrom(r.Target)
                    || node.Components.Any(c => r.Target.IsAssignableFrom(c.Type.Type));
                if (!fits) throw ValueReader.Fail(r.Path, $"node '{r.Id}' has no {r.Target.Name}");
            }
            else throw ValueReader.Fail(r.Path, $"no node or component of this document has the id '{r.Id}'");
        }
    }

    private static List<string> CollectAssets(AuthoredDocument document)
    {
        // A list searched with Contains, not a set, keeps the paths in the order they are met.
        // Each search is linear, which counts if a document names very many assets.
        var found = new List<string>();
        void Walk(object? value)
        {
            // Descends through nested objects, lists and dictionary values. Null, plain values and
            // node references match no case and add nothing. A new kind of recipe that can hold
            // assets needs a case here, or its paths go missing from AssetPaths.
            switch (value)
            {
                case AssetReferenceRecipe a: if (!found.Contains(a.AssetPath)) found.Add(a.AssetPath); break;
                case ObjectRecipe o: foreach (var (_, v, _) in o.Members) Walk(v); break;
                case ListRecipe l: foreach (var v in l.Items) Walk(v); break;
                case DictionaryRecipe d: foreach (var (_, v) in d.Entries) Walk(v); break;
            }
        }
        foreach (var node in document.Roots.SelectMany(r => r.Tree()))
        {
            if (node.Template is not null && !found.Contains(node.Template.Path)) found.Add(node.Template.Path);
            foreach (var c in node.Components) Walk(c.Fields);
        }
        // Null for templates and scenes, where Walk does nothing; a data document has no roots, so
        // this call finds all its assets.
        Walk(document.DataFields);
        return found;
    }

    /// <summary>
    /// The fallback is returned as it is, without passing through the reader. The cast unboxes and
    /// does not convert, so the reader must answer exactly a T: a boxed double would fail for a
    /// float.
    /// </summary>
    private static T Optional<T>(JsonElement e, string key, string path, ValueReader values, T fallback) =>
        e.TryGetProperty(key, out var v) ? (T)values.Read(v, typeof(T), $"{path}.{key}")! : fallback;

    /// <summary>
    /// "required" changes the outcome for an absent key alone. A key that is present must hold
    /// non-empty text either way, so "id": null or "tag": "" is an error and not the same as
    /// leaving it out.
    /// </summary>
    private static string? String(JsonElement e, string key, string path, bool required = false)
    {
        if (!e.TryGetProperty(key, out var v))
            return required ? throw ValueReader.Fail(path, $"missing \"{key}\"") : null;
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s : throw ValueReader.Fail($"{path}.{key}", $"expected non-empty text, got {v.GetRawText()}");
    }

    /// <summary>
    /// Checks presence alone; a JSON null passes, so callers test the kind of the value themselves.
    /// </summary>
    private static JsonElement Required(JsonElement e, string key, string path) =>
        e.TryGetProperty(key, out var v) ? v : throw ValueReader.Fail(path, $"missing \"{key}\"");

    /// <summary>
    /// The caller must have made sure that the element is an object, as EnumerateObject throws on
    /// other kinds. Names are compared by case, so "Name" is unexpected where "name" is allowed.
    /// </summary>
    private static void CheckKeys(JsonElement e, string path, params string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw ValueReader.Fail(path, $"unexpected key \"{p.Name}\" (allowed: {string.Join(", ", allowed)})");
            // JsonDocument keeps repeated keys and TryGetProperty finds the last one, so without
            // this test an earlier value would be dropped silently.
            if (!seen.Add(p.Name)) throw ValueReader.Fail(path, $"the key \"{p.Name}\" appears twice");
        }
    }
}
