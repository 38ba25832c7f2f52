using Quor.Engine.Audio;
using Quor.Engine.Objects;
using QuorCasual.Audio;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The one entry for sounds in game code: named sound events, music states, voice-over lines, positional events and
/// delayed events. Each request is forwarded, in the order made, to the audio manager, which is created and
/// initialised on first need (never once the application quits). An empty name sends nothing and creates nothing,
/// also for the delayed forms, whose names are checked when they are asked for. <see cref="EventSent"/> and
/// <see cref="MusicEventSent"/> tell debug views and tests what was asked for, whether or not a manager answers.
/// </summary>
public static class AudioEventsBroadcaster
{
    public static event Action<string, EventOption>? EventSent;
    public static event Action<string, EventOption>? MusicEventSent;

    public static void SendMusicEvent(string? stateName, EventOption option, Action? onFinish)
    {
        if (string.IsNullOrEmpty(stateName)) return;
        MusicEventSent?.Invoke(stateName, option);
        Manager()?.ChangeMusicState(stateName, option, onFinish);
    }

    public static void SendAudioEvent(string? eventName, EventOption option, Action? onFinish)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        EventSent?.Invoke(eventName, option);
        Manager()?.SendSoundEvent(eventName, option, onFinish);
    }

    /// <summary>Sends the event after a delay in scaled game time.</summary>
    public static void SendAudioEvent(string? eventName, float delay, EventOption option)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        After(delay, new DelayedSend(eventName, option, null));
    }

    public static void SendVOEvent(string? eventName, EventOption option, Action? onFinish) => SendAudioEvent(eventName, option, onFinish);

    public static void SendVOEvent(string? eventName, float delay, EventOption option, Action? onFinish)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        After(delay, new DelayedSend(eventName, option, onFinish));
    }

    public static void Send3DAudioEvent(string? eventName, SceneObject? source, EventOption option)
    {
        if (string.IsNullOrEmpty(eventName) || !source.IsAlive()) return;
        EventSent?.Invoke(eventName, option);
        Manager()?.SendSoundEvent3D(eventName, source, option);
    }

    public static void Send3DAudioEvent(string? eventName, AudioSource? source)
    {
        if (string.IsNullOrEmpty(eventName) || !source.IsAlive()) return;
        EventSent?.Invoke(eventName, EventOption.PLAY);
        Manager()?.SendSoundEvent3D(eventName, source, EventOption.PLAY);
    }

    public static bool IsPlaying(string eventName) => Manager()?.IsPlaying(eventName) ?? false;

    public static float GetAudioTime(string audioName) => Manager()?.GetAudioTime(audioName) ?? 0f;

    public static bool ExistAudioEvent(string eventName) => Manager()?.ExistAudioEvent(eventName) ?? false;

    public static void Init() => MasterSoundManager.Instance?.Init();

    /// <summary>How many delayed sends may wait at once before one more makes new steps.</summary>
    public const int DELAYED_SENDS_AHEAD = 8;

    /// <summary>Makes ready what delayed sends wait on, so the first ones in play make nothing.</summary>
    internal static void ReserveDelayedSends() => WaitThen<HalvaneUtils, DelayedSend>.Reserve(DELAYED_SENDS_AHEAD);

    /// <summary>The manager, created and initialised when none exists yet; null once the application quits.</summary>
    private static MasterSoundManager? Manager()
    {
        if (!MasterSoundManager.IsInstanceValid && !MasterSoundManager.AppIsQuitting) Init();
        return MasterSoundManager.IsInstanceValid ? MasterSoundManager.Instance : null;
    }

    /// <summary>A request to send once its delay is over.</summary>
    private readonly record struct DelayedSend(string EventName, EventOption Option, Action? OnFinish);

    private static readonly Action<HalvaneUtils, DelayedSend> sendDelayed = static (_, d) => SendAudioEvent(d.EventName, d.Option, d.OnFinish);

    /// <summary>Sends after the delay in scaled time, on the persistent utility object, so the requester may be gone by then.</summary>
    private static void After(float delay, DelayedSend send)
    {
        var utils = HalvaneUtils.Instance;
        if (utils == null) return;
        utils.RunRoutine(WaitThen.Call(utils, send, sendDelayed).AfterSeconds(delay));
    }
}
