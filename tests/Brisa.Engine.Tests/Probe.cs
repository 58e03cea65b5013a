/*
 * Records the order of engine callbacks: each override passes its own name to Note, which appends
 * one line to a list shared by all probes.
 */
using Brisa.Engine.Components;

namespace Brisa.Engine.Tests;

/// <summary>A behaviour that writes each callback it receives into <see cref="Journal"/> as "node.Callback".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries from earlier tests stay until a caller clears them.
    /// </summary>
    public static readonly List<string> Journal = [];

    protected void Note(string what) => Journal.Add($"{Node.Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
