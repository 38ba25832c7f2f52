/*
 * Gives callers one contract for the audio manager and its backends; the manager implements it by
 * forwarding requests to the backend it owns.
 */
using System.Collections;
using Quor.Engine.Audio;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>What the audio manager and every audio backend answer to.</summary>
public interface ISoundManager
{
    void Init();
    void SendSoundEvent(string eventName, EventOption option, Action? onFinish);
    void SendSoundEvent3D(string eventName, AudioSource source, EventOption option);
    void ChangeMusicState(string state, EventOption option, Action? onFinish);
    void SetMusicMute(bool muted);
    void SetSFXMute(bool muted);
    void SetMasterMute(bool muted);
    bool IsMusicMute();
    bool IsPlaying(string eventName);
    bool IsSFXMute();
    bool Enable3DAudio(SceneObject listener);
    void Disable3DAudio(SceneObject listener);
    /// <summary>
    /// The manager implements this as an iterator, so calling it loads nothing until a routine
    /// steps it.
    /// </summary>
    IEnumerator PreLoadSoundEventLists(string[] lists);
    void CleanUnusedLists();
}
