namespace Quor.Engine.Animation;

/// <summary>
/// Code attached to an animator state; each animator has its own instances. Enter runs when the state is entered
/// (at the start of a cross-fade into it), update on every animator step while the state plays (also while
/// fading in or out), exit when the state is left (at the end of a cross-fade out of it), destroy when its
/// animator is destroyed or given another controller.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) { }
    public virtual void OnBehaviourDestroy() { }

    /// <summary>
    /// Whether entering the state sets everything the behaviour keeps: then, when its animator is destroyed and brought
    /// back for a later instance (<see cref="Loop.World.InstantiateRecycled(Assets.ObjectTemplate, Objects.Transform?)"/>), it serves that instance too, as one
    /// made anew would, instead of a new one.
    /// </summary>
    public virtual bool IsSetOnEntry => false;
}
