/*
 * Turns the physics callbacks of its object into text lines that tests compare in order, and lets
 * a test hook code into the moment a contact begins.
 */
namespace Engine.Tests.Physics;

/// <summary>Writes every contact callback it receives as "receiver:Kind(other)" to a shared journal.</summary>
public sealed class ContactProbe : Component
{
    /// <summary>
    /// Shared by all probes and not reset by a new host, so a test has to clear it before it reads.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Action<ContactProbe, Collider2D>? OnEnter;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Journal.Add($"{name}:TriggerEnter({other.name})");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit2D(Collider2D other) => Journal.Add($"{name}:TriggerExit({other.name})");

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        // Names the other object first and the receiver's own collider second, so a touching b
        // gives "a:CollisionEnter(b/a)".
        Journal.Add($"{name}:CollisionEnter({collision.gameObject.name}/{collision.otherCollider.name})");
        OnEnter?.Invoke(this, collision.collider);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision) =>
        Journal.Add($"{name}:CollisionExit({collision.gameObject.name}/{collision.otherCollider.name})");
}
