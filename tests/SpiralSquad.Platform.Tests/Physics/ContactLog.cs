/*
 * Keeps the trigger and collision messages its object hears in two separate lists, in the order
 * they arrive, so that a test can compare the whole history after its frames.
 */
namespace SpiralSquad.Platform.Tests.Physics;

/// <summary>Writes down every contact its object hears.</summary>
internal sealed class ContactLog : Behaviour
{
    [NonSerialized] public readonly List<Collider> triggers = new();
    [NonSerialized] public readonly List<(Collider other, string tag, Vector3 point, Vector3 normal)> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => triggers.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) =>
        collisions.Add((collision.collider, collision.tag, collision.point, collision.normal));
}
