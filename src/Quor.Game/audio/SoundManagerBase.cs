using System.Collections;
using Quor.Engine.Audio;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>
/// An audio backend. The audio manager instantiates exactly one from its template, calls <see cref="SetOwner"/> at
/// once and keeps the backend's object as a child of its own, so the backend lives as long as the manager (and
/// survives scene changes with it).
/// </summary>
public abstract class SoundManagerBase : Component, ISoundManager
{
    protected MasterSoundManager? owner;

    public MasterSoundManager? Owner => owner;

    public void SetOwner(MasterSoundManager manager) => owner = manager;

    public abstract void Init();
    public abstract void SetMusicMute(bool muted);
    public abstract void SetSFXMute(bool muted);
    public abstract void SetVOMute(bool muted);
    public abstract void SetMasterMute(bool muted);
    public abstract bool IsMusicMute();
    public abstract bool IsSFXMute();
    public abstract bool IsVOMute();
    public abstract void SendSoundEvent(string eventName, EventOption option, Action? onFinish);
    public abstract void SendSoundEvent3D(string eventName, AudioSource source, EventOption option);
    public abstract void SendSoundEvent3D(string eventName, SceneObject source, EventOption option);
    public abstract void ChangeMusicState(string state, EventOption option, Action? onFinish);
    public abstract bool Enable3DAudio(SceneObject listener);
    public abstract void Disable3DAudio(SceneObject listener);
    public abstract IEnumerator PreLoadSoundEventLists(string[] lists);
    public abstract void CleanUnusedLists();
    public abstract bool IsPlaying(string eventName);
    public abstract void LoadAsset(string assetName, Action? onLoaded);
    public abstract void UnloadAsset(string assetName);
    /// <summary>Whether the bank was ever loaded; <paramref name="currentlyLoaded"/> says whether it is loaded now.</summary>
    public abstract bool WasAssetLoaded(string assetName, out bool currentlyLoaded);
    /// <summary>Every bank the backend has a record of (unloaded ones included); null when it keeps none.</summary>
    public abstract string[]? GetLoadedAssetsNames();
    public abstract float GetAudioTime(string eventName);
    public abstract bool ExistAudioEvent(string eventName);
}
