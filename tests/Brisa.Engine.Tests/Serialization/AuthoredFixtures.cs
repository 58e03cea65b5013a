/*
 * Supplies the component, the data assets and the enum that the serialization tests name in their
 * JSON. Documents find them by type and member name, so renaming one here breaks JSON strings in
 * the tests, which the compiler does not check.
 */
using Brisa.Engine.Assets;
using Brisa.Engine.Components;
using Brisa.Engine.Maths;
using Brisa.Engine.Messaging;
using Brisa.Engine.Scene;
using Brisa.Engine.Serialization;

namespace Brisa.Engine.Tests.Serialization;

public enum LinkMode { Off, Loose, Tight }

/// <summary>Tests that read <see cref="Linker.Awakened"/> run one at a time: the journal is shared by every engine.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LinkerJournalCollection
{
    public const string Name = "linker journal";
}

/// <summary>A component with a field of every authored kind; Awake notes what it saw.</summary>
[Authorable]
public sealed class Linker : Behaviour
{
    /// <summary>
    /// Grows across tests, as nothing here empties it: a test that compares it must clear it first.
    /// </summary>
    public static readonly List<string> Awakened = [];

    [Serialized] public SceneNode? Target;
    [Serialized] public Linker? Peer;
    [Serialized] public Transform? Anchor;
    [Serialized] public List<SceneNode?> Items = [];
    [Serialized] public Dictionary<string, float> Weights = [];
    [Serialized] public Color Tint;
    [Serialized] public Vector3 Offset;
    [Serialized] public Rect Area;
    [Serialized] public LinkMode Mode;
    [Serialized] public AnimationCurve? Curve;
    [Serialized] public Gradient? Fade;
    [Serialized] public EventList? OnPing;
    [Serialized] public TextAsset? Script;
    [Serialized] public string Label { get; set; } = "";
    [Serialized] public int Count;
    [Serialized] public int[] Numbers = [];
    /// <summary>
    /// Without [Serialized] a document that sets this field is refused, and built copies keep the
    /// initial value.
    /// </summary>
    public string NotAuthored = "kept";
    public int Pings;

    /// <summary>
    /// Adds the argument instead of counting calls, so the sum also proves which argument arrived.
    /// </summary>
    public void Ping(int n) => Pings += n;

    protected override void Awake() => Awakened.Add($"{Node.Name}:{Target?.Name}");
}

/// <summary>One row of <see cref="ScoreTable"/>.</summary>
public sealed class ScoreRow
{
    [Serialized] public string Name = "";
    [Serialized] public int Score;
}

[Authorable]
public sealed class ScoreTable : DataAsset
{
    [Serialized] public List<ScoreRow> Rows = [];
    /// <summary>
    /// JSON keys are strings, so "2" is converted to 2 and a key such as "first" is refused.
    /// </summary>
    [Serialized] public Dictionary<int, string> Titles = [];
    [Serialized] public TextAsset? Notes;
}
