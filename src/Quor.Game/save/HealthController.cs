using System.Collections;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.Utils;
using SaveGame;

namespace QuorCasual.HealthSystem;

/// <summary>
/// The lives service. Lives are unlimited in this game: they are always full, never taken, and reported as
/// unlimited. A level's first matching move asks for a life (<see cref="ConsumeLife"/>) and a won level gives it
/// back (<see cref="UndoConsumeLife"/>): neither changes the count; what the first move does change is that the
/// level counts as started (<c>GameFlowLogic.LifeConsumed</c>), so leaving it from then on is a loss. What is kept
/// is the end of a timed unlimited-lives period (extended by rewards and the store, shown as a countdown) and the
/// saved refill time the local notifications read. Times come from the trusted clock.
/// </summary>
public sealed class HealthController : Component
{
    public const string FULL_LIVES_KEY = "full_lives";
    private const float CLOCK_WAIT_SECONDS = 1.0f;

    public static event Action? OnLivesValueChanged;

    // Lives never run out and no unlimited-lives period is started by an activation, so nothing raises these two;
    // the lives windows and the tutorials subscribe to them.
    private static Action? onTimerReachedZero;
    private static Action? onUnlimitedLivesActivated;

    public static event Action? OnTimerReachedZero
    {
        add => onTimerReachedZero += value;
        remove => onTimerReachedZero -= value;
    }

    public static event Action? OnUnlimitedLivesActivated
    {
        add => onUnlimitedLivesActivated += value;
        remove => onUnlimitedLivesActivated -= value;
    }

    private bool isInit;
    private DateTime cachedTimeToRefill = DateTime.MinValue;
    /// <summary>Set when lives reach the configured maximum; nothing reads it.</summary>
    public bool isZeroReached = true;
    private string fullText = "";

    /// <summary>True once the trusted-clock wait has ended and its follow-up has run.</summary>
    public bool IsInit
    {
        get => isInit;
        set => isInit = value;
    }

    private static SaveGame.Areas.Health? Area => QuorMemoryCard.Current?.health;

    private static Core.Json.Areas.Settings? Settings => QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.settings : null;

    private static DateTime Now => EngineServices.Clock.UtcNow;

    public void InitComponent()
    {
        StartupRecord.Add("healthController.InitComponent");
        StartRoutine(WaitForTrustedClock(() =>
        {
            cachedTimeToRefill = Area?.TimeToRefill ?? DateTime.MinValue;
            CheckAndRefill();
        }));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && QuorManager.isReady) StartRoutine(WaitForTrustedClock(() => CheckAndRefill()));
    }

    /// <summary>Waits until the trusted clock has its network time, at most one second, then runs the follow-up.</summary>
    private IEnumerator WaitForTrustedClock(Action followUp)
    {
        isInit = false;
        var elapsed = 0f;
        while (!EngineServices.Clock.HasNetworkOffset && elapsed < CLOCK_WAIT_SECONDS)
        {
            elapsed += GameTime.Delta;
            yield return null;
        }
        followUp();
        isInit = true;
    }

    public bool IsInfiniteLivesActive => true;

    public bool IsLifeAtMax() => true;

    /// <summary>Takes no life; true once the application manager is ready with its save game.</summary>
    public bool ConsumeLife()
    {
        if (!QuorManager.IsInstanceValid || QuorManager.Instance is not { } manager || !QuorManager.isReady || manager.memoryCard == null) return false;
        CheckAndRefill();
        return true;
    }

    public bool UndoConsumeLife() => false;

    public bool RecoverLife() => false;

    public bool FullRefill() => false;

    /// <summary>Lives never need a refill.</summary>
    public bool CheckAndRefill() => false;

    public int GetLivesLeft()
    {
        CheckAndRefill();
        return Area?.Lives ?? SaveGame.Areas.Health.PINNED_LIVES;
    }

    public string PrintLivesLeft() => "∞";

    public string FullText
    {
        get
        {
            if (fullText.Length == 0)
                fullText = QuorManager.IsInstanceValid && QuorManager.Instance?.localization is { } localization ? localization.Get(FULL_LIVES_KEY) : FULL_LIVES_KEY;
            return fullText;
        }
    }

    public void SetIsZeroReached(bool value) => isZeroReached = value;

    /// <summary>Extends the unlimited-lives period and asks for a save.</summary>
    public void BuyInfiniteLives(int minutes)
    {
        AddTimeToInfiniteLives(minutes);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
    }

    /// <summary>Moves the stored end of the unlimited-lives period later; the minutes are added to the stored end, not to now.</summary>
    public void AddTimeToInfiniteLives(int minutes)
    {
        Debug.LogError("AddTimeToInfiniteLives " + minutes);
        if (Area is not { } area) return;
        area.TimeToEndOfInfiniteLives = area.TimeToEndOfInfiniteLives.AddMinutes(minutes);
    }

    /// <summary>Whether adding the minutes would leave the unlimited-lives period ending after now (a paid extension must).</summary>
    public bool WouldExtendInfiniteLives(int minutes) =>
        minutes >= 1 && Area is { } area && area.TimeToEndOfInfiniteLives.AddMinutes(minutes) > Now;

    /// <summary>Always unlimited, with the time left of the unlimited-lives period.</summary>
    public string HealthTimeToString(out bool isUnlimited)
    {
        isUnlimited = true;
        var end = Area?.TimeToEndOfInfiniteLives ?? Now;
        return HalvaneUtils.Instance?.GetStringFromTime(end) ?? "00:00:00";
    }

    /// <summary>Adds lives up to the configured maximum (clamped) and raises <see cref="OnLivesValueChanged"/>; does not save.</summary>
    public void IncrementLives(int amount)
    {
        if (amount == 0 || Area is not { } area) return;
        var max = Settings?.MaxLives ?? SaveGame.Areas.Health.PINNED_LIVES;
        var lives = area.Lives;
        if (lives >= max) return;
        area.Lives = (int)Math.Clamp((long)lives + amount, 0, max);
        if (area.Lives == max) isZeroReached = true;
        OnLivesValueChanged?.Invoke();
    }

    public void DecrementLives(int amount)
    {
        if (amount == 0 || Area is not { } area) return;
        area.Lives = (int)Math.Clamp((long)area.Lives - amount, 0, int.MaxValue);
        OnLivesValueChanged?.Invoke();
    }

    public DateTime GetTimeUntilRefill() => Area?.TimeToRefill ?? cachedTimeToRefill;

    /// <summary>Seconds until the refill time (halves to even); 0 when past; the regeneration time beyond the 32-bit range.</summary>
    public int GetSecondsToRefillLives()
    {
        var seconds = (GetTimeUntilRefill() - Now).TotalSeconds;
        if (seconds > int.MaxValue) return Settings?.RegenerationTimeInSeconds ?? 0;
        if (seconds <= 0) return 0;
        return (int)Math.Round(seconds, MidpointRounding.ToEven);
    }

    public void ResetTimeToRefill() => StoreTimeToRefill(Now);

    public void AddDiffTimeSeconds(int seconds) => StoreTimeToRefill(GetTimeUntilRefill().AddSeconds(seconds));

    private void StoreTimeToRefill(DateTime value)
    {
        if (Area is not { } area) return;
        area.TimeToRefill = value;
        cachedTimeToRefill = area.TimeToRefill;
    }
}
