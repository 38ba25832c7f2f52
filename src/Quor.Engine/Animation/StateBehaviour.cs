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
}
