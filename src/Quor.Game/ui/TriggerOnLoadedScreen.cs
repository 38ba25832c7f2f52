using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.Menu.Loading;

namespace QuorCasual.UI;

/// <summary>
/// Sets an animator trigger on its own object once the loading screen has ended (or, in a scene started without
/// one, <see cref="waitTimeOut"/> seconds after its first frame). A loading screen that ended before the first
/// frame leaves the trigger unset.
/// </summary>
public sealed class TriggerOnLoadedScreen : Component
{
    public string trigger = "";
    public float waitTimeOut = 1f;
    private bool subscribed;

    protected override void OnStart()
    {
        if (!LoadingScreen.isInstanced())
        {
            StartRoutine(FireAfterTimeOut());
            return;
        }
        LoadingScreen.OnEndedLoadingScreen += Fire;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) LoadingScreen.OnEndedLoadingScreen -= Fire;
        subscribed = false;
    }

    private IEnumerator FireAfterTimeOut()
    {
        yield return Wait.Seconds(waitTimeOut);
        Fire();
    }

    private void Fire() => Get<Animator>()?.SetTrigger(trigger);
}
