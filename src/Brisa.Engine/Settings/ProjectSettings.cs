using Brisa.Engine.Physics;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Settings;

/// <summary>
/// Project-wide settings, authored as a data asset: the first scene, the fixed physics step, the layer
/// names and the layer pairs that do not collide ("wall/Players").
/// </summary>
[Authorable]
public sealed class ProjectSettings : DataAsset
{
    private string _firstScene = "Main";
    private string[] _layers = [];
    private List<string> _ignoredCollisions = [];

    // A document may give null for any of these; refused here, the error names the field.
    [Serialized] public string FirstScene { get => _firstScene; set => _firstScene = value ?? throw new ArgumentNullException(nameof(value), "the first scene needs a name"); }
    [Serialized] public double FixedDeltaTime { get; set; } = 0.02;
    /// <summary>Names by layer index; missing or empty entries keep the built-in names.</summary>
    [Serialized] public string[] Layers { get => _layers; set => _layers = value ?? throw new ArgumentNullException(nameof(value), "the layer names are a list (empty keeps the built-in names)"); }
    /// <summary>Layer pairs that do not collide, each "layerA/layerB" by name.</summary>
    [Serialized]
    public List<string> IgnoredCollisions
    {
        get => _ignoredCollisions;
        set => _ignoredCollisions = value is not null && !value.Contains(null!) ? value : throw new ArgumentNullException(nameof(value), "the ignored collisions are a list of 'a/b' layer pairs, without nulls");
    }

    /// <summary>Applies the step, layer names and collision matrix to <paramref name="engine"/>.</summary>
    public void Apply(GameEngine engine)
    {
        // Everything is checked before anything changes (the setters already refused nulls).
        if (Layers.Length > 32) throw new ArgumentException($"project settings name {Layers.Length} layers; there are 32");
        if (!(FixedDeltaTime > 0)) throw new ArgumentException($"the fixed step must be positive, not {FixedDeltaTime}");
        string NameOf(int layer) => layer < Layers.Length && !string.IsNullOrEmpty(Layers[layer]) ? Layers[layer] : engine.Layers.LayerToName(layer);
        int LayerOf(string name) => Enumerable.Range(0, 32).FirstOrDefault(i => NameOf(i) == name, -1);
        var pairs = IgnoredCollisions.Select(pair =>
        {
            var parts = pair.Split('/');
            int a = parts.Length == 2 ? LayerOf(parts[0]) : -1;
            int b = parts.Length == 2 ? LayerOf(parts[1]) : -1;
            return a >= 0 && b >= 0 ? (a, b) : throw new ArgumentException($"'{pair}' is not a pair of layer names 'a/b'");
        }).ToList();
        engine.Time.FixedDeltaTime = FixedDeltaTime;
        for (int i = 0; i < Layers.Length; i++)
            if (!string.IsNullOrEmpty(Layers[i])) engine.Layers.Set(i, Layers[i]);
        var matrix = engine.Physics2D().Matrix;
        foreach (var (a, b) in pairs) matrix.IgnoreLayerCollision(a, b);
    }
}
