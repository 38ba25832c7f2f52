namespace Quor.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about trigger overlaps of colliders on their own object.
/// Enter and exit reach only enabled components on active objects; stay reaches every listener of the object,
/// enabled or not, on every fixed step after the step of the enter.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>A touch between two solid colliders; the contact point is the centre of the overlap of their bounds.</summary>
public readonly record struct Collision(Collider Collider, Collider Other, System.Numerics.Vector3 ContactPoint);

/// <summary>As <see cref="ITriggerListener"/>, for two solid (non-trigger) colliders touching.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}
