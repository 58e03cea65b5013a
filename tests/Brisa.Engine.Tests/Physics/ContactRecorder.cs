/*
 * Gives the physics tests a log of contacts in order of arrival: each handler passes its
 * callback's name and the other collider to one helper, which appends a line to the list.
 */
using Brisa.Engine.Components;
using Brisa.Engine.Physics;

namespace Brisa.Engine.Tests.Physics;

/// <summary>Writes each contact callback of its node as "Callback:other node" into a shared list.</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Events { get; set; } = [];

    /// <summary>
    /// The owner's name comes first, as in "Wall.CollisionEnter:Ball", so recorders that share one
    /// list can be told apart.
    /// </summary>
    private void Note(string what, Collider2D other) => Events.Add($"{Node.Name}.{what}:{other.Node.Name}");

    private void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other);
    private void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other);
    private void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);
    private void OnCollisionEnter2D(Collision2D c) => Note("CollisionEnter", c.Collider);
    private void OnCollisionStay2D(Collision2D c) => Note("CollisionStay", c.Collider);
    private void OnCollisionExit2D(Collision2D c) => Note("CollisionExit", c.Collider);
}
