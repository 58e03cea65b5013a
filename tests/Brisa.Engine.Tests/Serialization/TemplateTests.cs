/*
 * Tests how authored JSON becomes live nodes and data assets, with documents parsed straight from
 * strings and no bundle involved. The constructor empties the Linker journal and registers a
 * resolver that answers asset references from the `_assets` dictionary; a test adds what its
 * documents refer to, and Dispose removes the resolver again. Failures are checked at two stages.
 * Faults visible in the document alone are raised by parsing, while missing templates, endless
 * nesting and values a component refuses surface in Instantiate, which must then leave the scene
 * as it was.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Maths;
using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.SceneManagement;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Tests.Serialization;

/// <summary>
/// This class clears and compares the static journal, so it must not overlap with other tests that
/// wake Linkers.
/// </summary>
[Collection(LinkerJournalCollection.Name)]
public sealed class TemplateTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly TextAsset _shared = new("readme", "hello"u8.ToArray());
    /// <summary>
    /// Kept in a field so that Dispose can pass RemoveResolver the same delegate that was added.
    /// </summary>
    private readonly AssetResolver _resolver;
    /// <summary>
    /// Keys are lower-case and the lookup is case-sensitive. The Player document writes
    /// "Assets/Docs/Readme.txt", so the test also shows that paths reach the resolver lower-cased.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _assets = [];

    public TemplateTests()
    {
        Linker.Awakened.Clear();
        _assets["assets/docs/readme.txt"] = _shared;
        // Reads the dictionary at the time of the call, so assets added after this point are found
        // too. The requested type is ignored, and an unknown path gives null.
        _resolver = (path, _) => _assets.GetValueOrDefault(path);
        AssetReferences.AddResolver(_resolver);
    }

    public void Dispose()
    {
        // The resolver list is static: left in place, this one would go on answering with this
        // test's assets.
        AssetReferences.RemoveResolver(_resolver);
        _t.Dispose();
    }

    /// <summary>
    /// Covers the authored field kinds in one tree. Its references form a cycle, since "main"
    /// points to "label-linker" and that one points back, so linking cannot simply follow document
    /// order. The id "skin" belongs to a node and is used for both a node field and a Transform
    /// field, while "label-linker" and "main" are ids of components.
    /// </summary>
    private const string Player = """
    {
      "kind": "template",
      "root": {
        "name": "Player", "id": "root", "layer": "Players", "tag": "Player", "position": [1, 2, 0],
        "components": [
          { "type": "Rigidbody2D", "fields": { "BodyType": "Kinematic" } },
          { "type": "CircleCollider2D", "id": "body", "fields": { "Radius": 0.3, "Offset": [0, 0.1], "IsTrigger": true } },
          { "type": "Linker", "id": "main", "fields": {
              "Target": { "ref": "skin" }, "Peer": { "ref": "label-linker" }, "Anchor": { "ref": "skin" },
              "Items": [ { "ref": "skin" }, { "ref": "label" }, null ],
              "Weights": { "a": 1.5, "b": -2 },
              "Tint": "#FF000080", "Offset": [1, 2, 3], "Area": [0, 0, 4, 5], "Mode": "Tight",
              "Curve": { "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": 10 } ] },
              "Fade": { "ColorKeys": [ { "Color": [0, 0, 1], "Time": 0 } ], "AlphaKeys": [ { "Alpha": 1, "Time": 0 }, { "Alpha": 0, "Time": 1 } ] },
              "OnPing": { "Calls": [ { "Target": { "ref": "label-linker" }, "Method": "Ping", "Argument": 3 } ] },
              "Script": { "asset": "Assets/Docs/Readme.txt" },
              "Label": "hero", "Count": 7, "Numbers": [1, 2, 3]
          } }
        ],
        "children": [
          { "name": "Skin", "id": "skin", "scale": [2, 2], "rotation": 90 },
          { "name": "Label", "id": "label", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20] },
            "components": [ { "type": "Linker", "id": "label-linker", "enabled": false, "fields": { "Target": { "ref": "root" }, "Peer": { "ref": "main" } } } ] }
        ]
      }
    }
    """;

    [Fact]
    public void InstantiatesIndependentCopiesWithReferencesInsideTheirOwnTree()
    {
        var template = NodeTemplate.Parse("player", System.Text.Encoding.UTF8.GetBytes(Player));
        var a = template.Instantiate(engine: _t.Engine);
        var b = template.Instantiate(engine: _t.Engine);

        // Both copies go through the same checks, with the expected objects looked up in the copy
        // itself. A reference leading into the other copy or into the template would fail
        // Assert.Same.
        foreach (var copy in new[] { a, b })
        {
            Assert.Equal("Player(Clone)", copy.Name);
            var skin = copy.FindChild("Skin")!;
            var label = copy.FindChild("Label")!;
            var main = copy.GetComponent<Linker>()!;
            var other = label.GetComponent<Linker>()!;
            Assert.Same(skin, main.Target);
            Assert.Same(other, main.Peer);
            // The id names a node, but the field is a Transform, so the reference yields that
            // node's Transform.
            Assert.Same(skin.Transform, main.Anchor);
            Assert.Equal([skin, label, null], main.Items);
            Assert.Same(copy, other.Target);
            Assert.Same(main, other.Peer);
            Assert.Same(other, main.OnPing!.Calls[0].Target);
            // Outside references are shared by every copy.
            Assert.Same(_shared, main.Script);

            Assert.Equal(new Dictionary<string, float> { ["a"] = 1.5f, ["b"] = -2f }, main.Weights);
            // "#FF000080" carries alpha in its last two digits: 0x80 is 128, hence 128 / 255.
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), main.Tint);
            Assert.Equal(new Vector3(1, 2, 3), main.Offset);
            Assert.Equal(new Rect(0, 0, 4, 5), main.Area);
            Assert.Equal(LinkMode.Tight, main.Mode);
            // Halfway between the keys (0, 0) and (1, 10) the curve gives 5.
            Assert.Equal(5f, main.Curve!.Evaluate(0.5f), 3);
            // Alpha falls from 1 at time 0 to 0 at time 1, so it is 0.5 in the middle. The single
            // colour key holds for the whole range, which keeps blue at 1.
            Assert.Equal(0.5f, main.Fade!.Evaluate(0.5f).A, 3);
            Assert.Equal(1f, main.Fade.Evaluate(0.5f).B, 3);
            Assert.Equal("hero", main.Label);
            Assert.Equal(7, main.Count);
            Assert.Equal([1, 2, 3], main.Numbers);
            Assert.Equal("kept", main.NotAuthored);

            Assert.Equal(LayerNames.NameToLayer("Players"), copy.Layer);
            Assert.Equal("Player", copy.Tag);
            Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
            // The document gives two numbers, [2, 2]; the missing Z scale stays 1. A single
            // rotation number, as checked next, turns about Z.
            Assert.Equal(new Vector3(2, 2, 1), skin.Transform.LocalScale);
            Assert.Equal(90f, skin.Transform.LocalEulerAngles.Z, 3);
            Assert.False(label.ActiveSelf);
            Assert.Equal(new Vector2(10, 20), label.RectFrame!.SizeDelta);
            Assert.Equal(new Vector2(1, 1), label.RectFrame.AnchorMax);
            // Only a node with a "rect" entry, such as Label, gets a RectFrame.
            Assert.Null(skin.RectFrame);
            Assert.False(other.Enabled);
            Assert.Equal(RigidbodyType2D.Kinematic, copy.GetComponent<Rigidbody2D>()!.BodyType);
            var circle = copy.GetComponent<CircleCollider2D>()!;
            Assert.Equal(0.3f, circle.Radius);
            Assert.True(circle.IsTrigger);
        }

        // Separate containers and separate objects: changing one copy leaves the other alone.
        var la = a.GetComponent<Linker>()!;
        var lb = b.GetComponent<Linker>()!;
        Assert.NotSame(la.Items, lb.Items);
        Assert.NotSame(la.Weights, lb.Weights);
        Assert.NotSame(la.Curve, lb.Curve);
        Assert.NotSame(la.Numbers, lb.Numbers);
        // If copies shared the containers parsed with the template, emptying this list and writing
        // 99 into the array would show up in the other copy.
        la.Items.Clear();
        la.Numbers[0] = 99;
        Assert.Equal(3, lb.Items.Count);
        Assert.Equal(1, lb.Numbers[0]);

        // The event list calls into its own copy.
        var call = la.OnPing!.Calls[0];
        Assert.Equal("Ping", call.Method);
        Assert.Equal(3, call.Argument);
        // Invoke returns 1 for the one call in the list. That call passes 3 to Ping on this copy's
        // label, which receives it although its node is inactive and its Linker disabled, and the
        // other copy's label stays at 0.
        Assert.Equal(1, la.OnPing!.Invoke());
        Assert.Equal(3, a.FindChild("Label")!.GetComponent<Linker>()!.Pings);
        Assert.Equal(0, b.FindChild("Label")!.GetComponent<Linker>()!.Pings);

        // Awake ran inside each call with the fields in place (the inactive label's Linker has not woken).
        Assert.Equal(["Player(Clone):Skin", "Player(Clone):Skin"], Linker.Awakened);
    }

    [Fact]
    public void InstantiateUnderParentKeepsLocalPlacement()
    {
        var template = NodeTemplate.Parse("player", System.Text.Encoding.UTF8.GetBytes(Player));
        var parent = new SceneNode(_t.Engine, "Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // No engine is passed here; the parent brings its own. The authored position counts as
        // local, so (10, 0, 0) plus (1, 2, 0) gives the world position (11, 2, 0).
        var copy = template.Instantiate(parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.Position);
        Assert.True(copy.GetComponent<Linker>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void TemplateCopiesInsideADocumentAreIndependentAndPlacedAsGiven()
    {
        // Stored under the path that the crowd document uses, so both template entries resolve to
        // this one parsed template.
        _assets["assets/t/player.json"] = NodeTemplate.Parse("player", System.Text.Encoding.UTF8.GetBytes(Player));
        var crowd = SceneAsset.Parse("Crowd", """
        {"kind":"scene","roots":[
          {"template":{"asset":"assets/t/player.json"},"id":"p1","name":"P1","position":[5,0,0]},
          {"template":{"asset":"assets/t/player.json"},"id":"p2","active":false},
          {"name":"Camera","components":[{"type":"Linker","fields":{"Target":{"ref":"p1"},"Anchor":{"ref":"p2"}}}]}]}
        """u8.ToArray());
        // Registering makes the scene known by its name, which is what LoadScene is then given.
        _t.Engine.Scenes().Register(crowd);
        var scene = _t.Engine.Scenes().LoadScene("Crowd", LoadSceneMode.Additive)!;

        var (p1, p2, camera) = (scene.RootNodes[0], scene.RootNodes[1], scene.RootNodes[2]);
        // The first entry overrides the name and the second does not, so it keeps the template's
        // own. Unlike Instantiate, placing a template inside a document adds no "(Clone)".
        Assert.Equal(["P1", "Player", "Camera"], scene.RootNodes.Select(n => n.Name));
        Assert.Equal(new Vector3(5, 0, 0), p1.Transform.LocalPosition);
        // This entry gives no position, so the template's (1, 2, 0) stays; "active" is the one
        // thing it overrides.
        Assert.Equal(new Vector3(1, 2, 0), p2.Transform.LocalPosition);
        Assert.False(p2.ActiveSelf);
        // An id on a template entry stands for the root of the copy, and a Transform field gets
        // that root's Transform.
        Assert.Same(p1, camera.GetComponent<Linker>()!.Target);
        Assert.Same(p2.Transform, camera.GetComponent<Linker>()!.Anchor);
        // The template's ids, such as "skin", now occur twice in the scene. They are resolved
        // within their own copy, so the two do not collide.
        Assert.Same(p1.FindChild("Skin"), p1.GetComponent<Linker>()!.Target);
        Assert.Same(p2.FindChild("Skin"), p2.GetComponent<Linker>()!.Target);
        Assert.Same(p1, p1.FindChild("Label")!.GetComponent<Linker>()!.Target);
    }

    [Fact]
    public void MissingOrSelfContainingTemplatesBuildNothing()
    {
        // Parsing accepts a template that contains itself, because the path is only looked up when
        // it is instantiated. The nesting limit of 16 is what ends the recursion there.
        _assets["assets/t/loop.json"] = NodeTemplate.Parse("loop", """
            {"kind":"template","root":{"name":"Loop","children":[{"template":{"asset":"assets/t/loop.json"}}]}}
            """u8.ToArray());
        var missing = NodeTemplate.Parse("outer", """
            {"kind":"template","root":{"name":"Outer","children":[{"template":{"asset":"assets/t/absent.json"}}]}}
            """u8.ToArray());
        // Counted before the two failing calls and compared after them, so a root left by either
        // one would show.
        int roots = _t.Engine.ActiveScene.RootNodes.Count;
        Assert.Contains("copies template 'assets/t/absent.json', which is not in any loaded bundle",
            Assert.Throws<AuthoringException>(() => missing.Instantiate(engine: _t.Engine)).Message);
        Assert.Contains("templates nest deeper than 16",
            Assert.Throws<AuthoringException>(() => ((NodeTemplate)_assets["assets/t/loop.json"]).Instantiate(engine: _t.Engine)).Message);
        Assert.Equal(roots, _t.Engine.ActiveScene.RootNodes.Count);
    }

    /// <summary>
    /// Rows pair a document with a part of the expected message, going from syntax and document
    /// shape through field values and references to scenes and data assets. The scene row with id
    /// "t" fails although no asset is registered under a.json: parsing does not open the template,
    /// so it cannot know the components of the copy and allows only node and transform references
    /// to it.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{", "not valid JSON" },
        { "[]", "a document is a JSON object" },
        { """{"kind":"prefab","root":{}}""", "unknown kind 'prefab'" },
        { """{"kind":"template"}""", "missing \"root\"" },
        { """{"kind":"template","root":{"id":"x"}}""", "missing \"name\"" },
        { """{"kind":"template","root":{"name":"A","colour":1}}""", "unexpected key \"colour\"" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Nope"}]}}""", "'Nope' is not a registered component type" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Size":1}}]}}""", "Linker has no serialized field 'Size'" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"NotAuthored":"x"}}]}}""", "no serialized field 'NotAuthored'" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Count":"7"}}]}}""", "(Linker).Count: expected a number (Int32), got \"7\"" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Count":7.5}}]}}""", "7.5 does not fit a Int32" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Mode":"Medium"}}]}}""", "\"Medium\" is not a LinkMode" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Offset":[1]}}]}}""", "(Linker).Offset: expected an array of 2 to 3 numbers" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Tint":"#12"}}]}}""", "'#12' is not a colour" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Target":{"ref":"ghost"}}}]}}""", "no node or component of this document has the id 'ghost'" },
        { """{"kind":"template","root":{"name":"A","id":"a","components":[{"type":"Linker","fields":{"Peer":{"ref":"b"}}}],"children":[{"name":"B","id":"b"}]}}""", "node 'b' has no Linker" },
        { """{"kind":"template","root":{"name":"A","id":"a","components":[{"type":"CircleCollider2D","id":"c"},{"type":"Linker","fields":{"Peer":{"ref":"c"}}}]}}""", "'c' is a CircleCollider2D, not a Linker" },
        { """{"kind":"template","root":{"name":"A","id":"a","children":[{"name":"B","id":"a"}]}}""", "the id 'a' is used twice" },
        { """{"kind":"template","root":{"name":"A","layer":"NoSuchLayer"}}""", "is not a layer" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Script":{"ref":"x"}}}]}}""", "expected {\"asset\": path} naming a TextAsset" },
        { """{"kind":"template","root":{"name":"A","components":[{"type":"Linker","fields":{"Weights":{"a":"heavy"}}}]}}""", "Weights[\"a\"]: expected a number" },
        { """{"kind":"scene","roots":{}}""", "expected an array of nodes" },
        { """{"kind":"scene","roots":[{"template":{"asset":"a.json"},"id":"t"},{"name":"B","components":[{"type":"Linker","fields":{"Peer":{"ref":"t"}}}]}]}""",
          "'t' is a copy of template 'a.json'; only node and transform fields can refer to it" },
        { """{"kind":"scene","roots":[{"template":{"asset":"a.json"},"children":[]}]}""", "unexpected key \"children\"" },
        { """{"kind":"scene","roots":[{"template":{"ref":"a"}}]}""", "expected {\"asset\": path} naming a NodeTemplate" },
        { """{"kind":"data","type":"Linker"}""", "'Linker' is not a registered data asset type" },
        { """{"kind":"data","type":"ScoreTable","fields":{"Rows":[{"Name":"a","Rank":1}]}}""", "ScoreRow has no serialized field 'Rank'" },
        { """{"kind":"data","type":"ScoreTable","fields":{"Titles":{"first":"x"}}}""", "the key 'first' is not a Int32" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDocumentsFailWithClearErrors(string json, string expected)
    {
        // Parsing gets no engine or scene, so these faults must be found from the text and the
        // registered types alone. The second argument is the document's name, which must open the
        // message so that the reader knows which file to look in.
        var e = Assert.Throws<AuthoringException>(() => AuthoredDocument.Parse(json, "broken.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("broken.json", e.Message);
    }

    [Fact]
    public void FieldRejectedWhileBuildingLeavesNothingBehind()
    {
        // A radius of -1 is a valid number, so parsing passes and the refusal comes while the tree
        // is being built. By then there are already nodes that have to be taken away again.
        var template = NodeTemplate.Parse("bad", """
        {"kind":"template","root":{"name":"Bad","components":[{"type":"Linker","fields":{"Target":{"ref":"c"}}}],
          "children":[{"name":"C","id":"c","components":[{"type":"CircleCollider2D","fields":{"Radius":-1}}]}]}}
        """u8.ToArray());
        int roots = _t.Engine.ActiveScene.RootNodes.Count;
        var e = Assert.Throws<AuthoringException>(() => template.Instantiate(engine: _t.Engine));
        // The place is written as a path from the document's name down to the field, with node
        // names and component types in brackets after the indexes.
        Assert.StartsWith("bad:root(Bad).children[0](C).components[0](CircleCollider2D).Radius: ", e.Message);
        Assert.Contains("a radius must be 0 or more", e.Message);
        Assert.Equal(roots, _t.Engine.ActiveScene.RootNodes.Count);
        // Inactive nodes are included, since a half-built copy could otherwise remain hidden from
        // the search.
        Assert.Null(_t.Engine.FindNode("Bad(Clone)", includeInactive: true));
        // A frame passes so that a leftover component would have the chance to wake or to register
        // its collider before the checks below.
        _t.Step();
        // The root's Linker is sound and comes before the faulty collider in the document, yet its
        // Awake must not have run: waking has to wait until the whole tree has been built.
        Assert.Empty(Linker.Awakened);
        Assert.Equal(0, _t.Engine.Physics2D().ColliderCount);
    }

    [Fact]
    public void DataAssetReadsNestedRowsDictionariesAndAssets()
    {
        var json = """
        {"kind":"data","type":"ScoreTable","fields":{
          "Rows":[{"Name":"ann","Score":3},{"Name":"bo","Score":-1}],
          "Titles":{"1":"first","2":"second"},
          "Notes":{"asset":"assets/docs/readme.txt"}}}
        """u8.ToArray();
        // Data assets are found by the type name written in the document, and the name passed to
        // Decode becomes the asset's name.
        Assert.True(AssetTypes.TryGet("ScoreTable", out var type));
        var table = Assert.IsType<ScoreTable>(type.Decode("scores", json));
        Assert.Equal("scores", table.Name);
        Assert.Equal(["ann:3", "bo:-1"], table.Rows.Select(r => $"{r.Name}:{r.Score}"));
        Assert.Equal("second", table.Titles[2]);
        // The table holds the very object the resolver returned, not a copy.
        Assert.Same(_shared, table.Notes);
        // The same sound document is refused when the caller expects another data type than the
        // ScoreTable it declares.
        Assert.Throws<AuthoringException>(() => DataAssetReader.Read("x", json, typeof(TestOnlyData)));
    }

    [Authorable]
    public sealed class TestOnlyData : DataAsset;
}
