using System.Collections;
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.HealthSystem;
using QuorCasual.Menu.Loading;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.Utils;

/// <summary>
/// The game's persistent utility object. It never goes away, so it hosts the waits whose requester may be destroyed
/// or whose scene may change before they end: delayed calls, waits for the window manager, bundle loads.
/// Callbacks of <see cref="DoAfterSeconds(float, Action?)"/> and <see cref="DoAfterFrames"/> run even when their requester is gone;
/// a requester that may be destroyed meanwhile uses <see cref="SafeDoAfterSeconds"/>.
/// </summary>
public sealed partial class HalvaneUtils : PersistentSingleton<HalvaneUtils>
{
    public const string GOAL_TYPE_SINGLE = "single";
    public const string GOAL_TYPE_MULTI = "multi";

    public Curve? easeInOut;
    public Transform? transformBackup;
    public float smoothTime = 2f;
    public float blendTime;
    public bool isBlending;
    public Vector3 initialPosition;
    public Quaternion initialRotation;
    public float initialFov;
    /// <summary>The time scale saved by <see cref="SaveAndStopTime"/>; below 0 when nothing is saved.</summary>
    public float savedTimeScale = -1f;
    public bool inputLocked;

    public static event Action? OnFinishedBlending;

    internal static void RaiseFinishedBlending() => OnFinishedBlending?.Invoke();

    // ---- Delayed calls on the utility object ----

    /// <summary>Delayed calls whose steps are made with the utility object: the effects and characters of a busy board run several at once.</summary>
    public const int DELAYED_CALLS_AHEAD = 8;

    protected override void OnCreate()
    {
        base.OnCreate();
        WaitThen<HalvaneUtils, Action?>.Reserve(DELAYED_CALLS_AHEAD);
        WaitThen<HalvaneUtils, SenderCall>.Reserve(2);
    }

    /// <summary>Waits <paramref name="framesToDelay"/> frames, then calls; with 0 or less the call runs inside this call.</summary>
    public void DoAfterFrames(int framesToDelay, Action? callback) => RunRoutine(WaitThen.Call(this, callback, invokeCall).AfterFrames(framesToDelay));

    /// <summary>Waits scaled seconds (frozen at time scale 0), then calls; never within the starting call.</summary>
    public void DoAfterSeconds(float delay, Action? callback) => RunRoutine(WaitThen.Call(this, callback, invokeCall).AfterSeconds(delay));

    /// <summary>As <see cref="DoAfterSeconds(float, Action?)"/>, with an argument for the call: a kept (static) call then makes nothing of its own.</summary>
    public void DoAfterSeconds<T>(float delay, T arg, Action<T> callback) =>
        RunRoutine(WaitThen.Call(this, (callback, arg), static (_, c) => c.callback(c.arg)).AfterSeconds(delay));

    /// <summary>Makes the steps of <paramref name="count"/> delayed calls with an argument of type T ahead (see <see cref="PooledSteps{T, TOwner}.Reserve"/>).</summary>
    public static void ReserveDelayedCalls<T>(int count) => WaitThen<HalvaneUtils, (Action<T>, T)>.Reserve(count);

    /// <summary>As <see cref="DoAfterSeconds(float, Action?)"/>, but the call is skipped when the sender was destroyed meanwhile.</summary>
    public void SafeDoAfterSeconds(Component? sender, float delay, Action? callback) =>
        RunRoutine(WaitThen.Call(this, new SenderCall(sender, callback), invokeIfSenderAlive).AfterSeconds(delay));

    /// <summary>A call made for a sender, skipped once the sender is gone.</summary>
    private readonly record struct SenderCall(Component? Sender, Action? Callback);

    // Cached, so that a delayed call makes no delegate of its own.
    private static readonly Action<HalvaneUtils, Action?> invokeCall = static (_, call) => call?.Invoke();
    private static readonly Action<HalvaneUtils, SenderCall> invokeIfSenderAlive = static (_, c) =>
    {
        if (c.Sender.IsAlive()) c.Callback?.Invoke();
    };

    // ---- Calls addressed by task name ----

    /// <summary>
    /// Calls the task on the caller after <paramref name="time"/> seconds. While time runs and nothing forces it, the
    /// engine's timed call by the task's method name is used (so a later stop of time delays it and
    /// <see cref="CancelInvoke(Component?, Task)"/> cancels it). Otherwise a routine on the caller counts unscaled
    /// frame time at frame ends and calls the task itself; only the caller's end or deactivation stops it.
    /// </summary>
    public void Invoke(Component? caller, Task task, float time, bool forceTimeScaleZero)
    {
        if (caller.IsAlive()) Invoke(caller, task.Method.Name, task, time, forceTimeScaleZero);
    }

    /// <summary>
    /// As <see cref="Invoke(Component?, Task, float, bool)"/>, with the task's method name handed over by the caller:
    /// looking up a delegate's method makes its description the first time, which a caller in play would pay.
    /// </summary>
    public void Invoke(Component? caller, string taskName, Task task, float time, bool forceTimeScaleZero)
    {
        if (!caller.IsAlive()) return;
        if (GameTime.TimeScale > 0f && !forceTimeScaleZero)
        {
            caller.Schedule(taskName, time);
            return;
        }
        caller.StartRoutine(InvokeUnscaled(task, time));
    }

    private static IEnumerator InvokeUnscaled(Task task, float time)
    {
        var accumulated = 0f;
        while (true)
        {
            if (!(accumulated < time))
            {
                task();
                yield break;
            }
            accumulated += GameTime.UnscaledDelta;
            yield return Wait.EndOfFrame;
        }
    }

    public void InvokeRepeating(Component? caller, Task task, float delay, float rate)
    {
        if (!caller.IsAlive()) return;
        caller.ScheduleRepeating(task.Method.Name, delay, rate);
    }

    public void CancelInvoke(Component? caller, Task task)
    {
        if (!caller.IsAlive()) return;
        caller.CancelScheduled(task.Method.Name);
    }

    // ---- Game time ----

    public void SaveAndStopTime()
    {
        savedTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
    }

    public void ResumeTime()
    {
        var scale = savedTimeScale;
        if (scale < 0f)
        {
            Debug.LogError("No time scale previously saved");
            scale = 1f;
        }
        GameTime.TimeScale = scale;
        savedTimeScale = -1f;
    }

    // ---- Window navigation ----

    /// <summary>Waits until the window manager is ready (and, when asked, no pop-up is open), then navigates.</summary>
    public IEnumerator WaitUntilWindowReadyAndNavigate(WindowId window, WindowViewConfiguration? configuration, bool checkCurrentPopup)
    {
        while (true)
        {
            var manager = WindowManager.Instance;
            if (manager == null) yield break;
            if (manager.IsReady && (!checkCurrentPopup || manager.CurrentPopup == null))
            {
                manager.NavigateTo(window, configuration, NavigationActionPriority.ExecuteIfReady);
                yield break;
            }
            yield return null;
        }
    }

    // ---- Assets from asset bundles ----

    private static bool IsBundleDownloaded(string bundle)
    {
        if (!QuorManager.IsInstanceValid) return false;
        var bundles = QuorManager.Instance?.externalDataController?.bundlesController;
        return bundles.IsAlive() && bundles.IsBundleDownloaded(bundle);
    }

    /// <summary>Whether the bundle is in the local cache (nothing is downloaded to answer).</summary>
    public bool IsBundleCached(string bundle) => IsBundleDownloaded(bundle);

    public T? GetAssetFromBundleSync<T>(string bundle, string name) where T : class =>
        IsBundleDownloaded(bundle) ? TamblinAssetBundleManager.Instance?.LoadAsset<T>(bundle, name, null) : null;

    public void GetAssetFromBundleAsync<T>(string bundle, string name, Action<T?> callback) where T : class =>
        StartRoutine(WaitGetAssetFromBundleAsync(bundle, name, callback));

    /// <summary>Loads through the bundle manager and waits for it; a bundle not on the device gives none at once.</summary>
    public IEnumerator WaitGetAssetFromBundleAsync<T>(string bundle, string name, Action<T?> callback) where T : class
    {
        var manager = IsBundleDownloaded(bundle) ? TamblinAssetBundleManager.Instance : null;
        if (manager == null)
        {
            callback(null);
            yield break;
        }
        yield return StartRoutine(manager.LoadAssetAsync(bundle, name, callback, null));
    }

    // ---- Play flow ----

    /// <summary>Runs the callback when the health controller has a life left or lives are unlimited; answers true in every case.</summary>
    public bool ExecuteIfHasLives(Action? callback)
    {
        var health = QuorManager.IsInstanceValid ? QuorManager.Instance?.healthController : null;
        if (health != null && (health.GetLivesLeft() > 0 || health.IsInfiniteLivesActive)) callback?.Invoke();
        return true;
    }

    public void GoToMekkanBayFromGameOrEvent()
    {
        var blackBoard = BlackBoard.Instance;
        if (blackBoard != null)
        {
            blackBoard.cameFromGame = true;
            blackBoard.isRestart = false;
        }
        if (EventsController.InEvent)
        {
            EventsController.GoToEventScene();
            return;
        }
        LoadingScreen.LoadScene("2_MekkanBay", ScreenOrientation.Portrait, -1, true, true);
    }

    public void PreLoadSoundsForScene(string scene) => StartRoutine(PreLoadSoundsForSceneRoutine(scene));

    public IEnumerator PreLoadSoundsForSceneRoutine(string scene)
    {
        var lists = SoundEventListsFor(scene);
        var sound = MasterSoundManager.Instance;
        if (sound == null) yield break;
        yield return sound.PreLoadSoundEventLists(lists);
    }

    /// <summary>The sound-event lists a scene needs, in order.</summary>
    internal static string[] SoundEventListsFor(string scene)
    {
        switch (scene)
        {
            case "2_MekkanBay":
                return new[] { "MekkanBay" };
            case "3_Game":
                var map = QuorMemoryCard.CurrentMap;
                return new[] { "Board", "Music", map + "Board", map + "Layout" };
            default:
                return Array.Empty<string>();
        }
    }
}
