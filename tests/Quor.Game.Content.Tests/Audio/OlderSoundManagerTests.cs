/*
 * Drives the single-pool manager in two ways: made on demand from a registered template, and added
 * by hand to a scene object once other sources exist. The first shows what the instance getter
 * gives with and without the template, the second how the manager's volume goes to the store and,
 * a frame later, to the cached sources.
 */
using Quor.Engine.Assets;
using Quor.Engine.Audio;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using TamblinGames.Engine.Audio;

namespace Quor.Game.Tests.Audio;

/// <summary>The older single-pool sound manager: its instance, pool, stored volume and per-frame follow-up.</summary>
public sealed class OlderSoundManagerTests : AudioFixture
{
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[100], 1, 100);

    [Fact]
    public void The_instance_is_made_once_from_its_template_with_thirty_sources_and_a_play_without_a_clip_gives_none()
    {
        SoundManager.RegisterTemplate();
        var manager = SoundManager.Instance!;
        Assert.Equal("SoundManager", manager.SceneObject.Name);
        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(30, manager.GeneralPool!.AudioSources.Count);
        Assert.Null(manager.PlaySound(null, false, null));
        var played = manager.PlaySound(Clip("beep"), false, null);
        Assert.NotNull(played);
        Assert.True(played!.IsPlaying);
    }

    [Fact]
    public void Without_its_template_there_is_no_instance_and_the_error_says_why()
    {
        // The getter builds from this template, so with it gone it logs the reason and returns
        // null instead of throwing.
        ResourceLibrary.Unregister(SoundManager.RESOURCE_NAME);
        Assert.Null(SoundManager.Instance);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("must exist among the built-in resources", StringComparison.Ordinal));
    }

    [Fact]
    public void A_volume_change_reaches_every_cached_source_but_the_musics_in_the_next_frame_and_the_stored_volume_follows_the_manager()
    {
        // The store holds 0.2 before the manager exists, so reading 1 afterwards shows that the
        // manager's own volume overwrites the stored one and is not loaded from it.
        EngineServices.Settings.SetFloat(SoundManager.VOLUME_KEY, 0.2f);
        var music = new SceneObject(SoundManager.UNCACHED_OBJECT_NAME).Add<AudioSource>();
        var other = new SceneObject("Effects").Add<AudioSource>();
        var o = new SceneObject("SoundManager");
        o.Add<AudioSource>();
        var manager = o.Add<SoundManager>();
        Assert.Equal(1f, EngineServices.Settings.GetFloat(SoundManager.VOLUME_KEY));
        Assert.Contains(other, manager.GetAllAudioSources());
        Assert.DoesNotContain(music, manager.GetAllAudioSources());
        manager.volume = 0.5f;
        // The sources are read after a frame because the assignment alone does not promise to
        // reach them.
        host.Step();
        Assert.Equal(0.5f, other.Volume);
        Assert.Equal(1f, music.Volume);
    }
}
