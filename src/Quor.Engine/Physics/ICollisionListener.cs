namespace Quor.Engine.Physics;

/// <summary>As <see cref="ITriggerListener"/>, for two solid (non-trigger) colliders touching.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}
