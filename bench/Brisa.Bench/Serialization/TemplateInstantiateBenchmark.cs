using System.Text;
using BenchmarkDotNet.Attributes;
using Brisa.Engine.Components;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Bench.Serialization;

/// <summary>
/// Instantiating a 200-node template (every node with a component holding a number, a text and a reference
/// to its parent node), then destroying the copy in a zero-length frame. Baseline: copying the same
/// 200-node tree already in the scene with GameEngine.Instantiate, destroyed the same way.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TemplateInstantiateBenchmark
{
    public const int Nodes = 200;

    private Brisa.Engine.GameEngine _engine = null!;
    private NodeTemplate _template = null!;
    private SceneNode _live = null!;

    /// <summary>A small authored component: a number, a text and a node reference.</summary>
    public sealed class BenchLink : Component
    {
        [Serialized] public float Value;
        [Serialized] public string Label = "";
        [Serialized] public SceneNode? Up;
    }

    [GlobalSetup]
    public void Setup()
    {
        Brisa.Engine.Logging.Log.EchoToConsole = false;
        AuthoredTypes.Register(typeof(BenchLink));
        _engine = new Brisa.Engine.GameEngine(new Brisa.Engine.EngineOptions { DataPath = Path.GetTempPath() });
        _template = NodeTemplate.Parse("bench", Encoding.UTF8.GetBytes(TemplateJson()));
        var copy = _template.Instantiate(engine: _engine);
        _live = _engine.Instantiate(copy);
        EngineObject.Destroy(copy);
        _live.SetActive(false);
        _engine.Step(0);
    }

    /// <summary>A root with groups of ten leaves, <see cref="Nodes"/> nodes in all.</summary>
    private static string TemplateJson()
    {
        var json = new StringBuilder();
        int made = 1;
        string Node(int id, string parent, string children) =>
            "{\"name\":\"N" + id + "\",\"id\":\"n" + id + "\",\"components\":[{\"type\":\"BenchLink\",\"fields\":{\"Value\":" + id
            + ",\"Label\":\"node " + id + "\",\"Up\":{\"ref\":\"" + parent + "\"}}}]" + children + "}";
        var groups = new List<string>();
        while (made < Nodes)
        {
            int groupId = made++;
            var leaves = new List<string>();
            for (int i = 0; i < 10 && made < Nodes; i++) leaves.Add(Node(made++, $"n{groupId}", ""));
            groups.Add(Node(groupId, "n0", $",\"children\":[{string.Join(",", leaves)}]"));
        }
        json.Append("{\"kind\":\"template\",\"root\":").Append(Node(0, "n0", $",\"children\":[{string.Join(",", groups)}]")).Append('}');
        return json.ToString();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void CopyLiveTree()
    {
        EngineObject.Destroy(_engine.Instantiate(_live));
        _engine.Step(0);
    }

    [Benchmark]
    public void InstantiateTemplate()
    {
        EngineObject.Destroy(_template.Instantiate(engine: _engine));
        _engine.Step(0);
    }
}
