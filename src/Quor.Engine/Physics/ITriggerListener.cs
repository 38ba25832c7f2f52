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
