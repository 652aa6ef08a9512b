/*
 * Hands collision callbacks the other collider, reading its details on demand.
 */
namespace Polo.Engine.Physics;

/// <summary>A contact with another (non-trigger) collider.</summary>
public sealed class Collision(Collider collider)
{
    public Collider collider { get; } = collider;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.tag;
    /// <summary>
    /// Null when that collider is static or has since left the world.
    /// </summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
