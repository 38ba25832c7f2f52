using Quor.Engine.Assets;
using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace TamblinGames.Engine.Audio;

/// <summary>
/// The older single-pool sound manager for code that calls it directly: one general pool of 30 sources, one stored
/// volume ("SoundManagerVolume"), and volume and pitch changes followed every frame over every active source of the
/// loaded scenes (the music's excepted). It has no mixer group and no fades. One instance at a time: the last made.
/// </summary>
public sealed class SoundManager : AudioPoolManager
{
    public const string RESOURCE_NAME = "SoundManager";
    public const string VOLUME_KEY = "SoundManagerVolume";
    /// <summary>The object whose sources the manager leaves alone: the music's.</summary>
    public const string UNCACHED_OBJECT_NAME = "MusicManager";

    private static SoundManager? instance;
    private float previousVolume, previousPitch;

    static SoundManager() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => instance = null);

    /// <summary>The current instance, made from the built-in resource when there is none.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            if (ResourceLibrary.LoadTemplate(RESOURCE_NAME) is not { } template)
            {
                global::Debug.LogError("[SoundManager] The template \"" + RESOURCE_NAME + "\" must exist among the built-in resources");
                return null;
            }
            var made = World.Current.Instantiate(template);
            made.Name = RESOURCE_NAME;
            return made.Get<SoundManager>();
        }
    }

    /// <summary>The built-in template: the manager with its reference source.</summary>
    public static void RegisterTemplate()
    {
        if (ResourceLibrary.Exists(RESOURCE_NAME)) return;
        ResourceLibrary.Register(RESOURCE_NAME, new ObjectTemplate(RESOURCE_NAME, static root =>
        {
            root.Add<AudioSource>().PlayOnActivation = false;
            root.Add<SoundManager>();
        }));
    }

    protected override string VolumeKey => VOLUME_KEY;

    protected override void OnCreate()
    {
        instance = this;
        MAX_AUDIO_SOURCES = 30;
        CreateGeneralPool(null);
    }

    /// <summary>Every active source of the loaded scenes, except the music's, scaled by the manager's volume.</summary>
    public override void PrepareAudioSources()
    {
        cachedAudioSources.Clear();
        foreach (var source in World.Current.FindAll<AudioSource>())
        {
            if (source.SceneObject.Name == UNCACHED_OBJECT_NAME) continue;
            source.Volume *= volume;
            cachedAudioSources.Add(source);
        }
    }

    /// <summary>A play without a clip gives none at once.</summary>
    public override AudioSource? PlaySound(AudioClip? clip, float playPitch, float maxDistance, float minDistance, AudioSource? source, System.Numerics.Vector3 position, float playVolume, bool loop, SceneObject? whoPlays) =>
        clip == null ? null : base.PlaySound(clip, playPitch, maxDistance, minDistance, source, position, playVolume, loop, whoPlays);

    /// <summary>The ramp form does nothing.</summary>
    public void SetPitch(float newPitch, float time) { }

    public List<AudioSource> GetAllAudioSources() => cachedAudioSources;

    protected override void OnUpdate()
    {
        if (volume != previousVolume) SetVolume(volume);
        if (pitch != previousPitch) SetPitch(pitch);
        previousVolume = volume;
        previousPitch = pitch;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) instance = null;
    }
}
