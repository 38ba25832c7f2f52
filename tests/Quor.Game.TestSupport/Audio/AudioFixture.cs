using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace Quor.Game.Tests.Audio;

/// <summary>A headless world with class-wide state reset, an audio manager on demand and a record of what the middleware was posted.</summary>
public abstract class AudioFixture : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<string> posts = new();

    protected AudioFixture()
    {
        StaticStateRegistry.ResetAll();
        host = new HeadlessHost();
        OrchelMiddleware.OnPosted += p => posts.Add(p.Parameter == null ? p.EventName + " " + p.Action : p.EventName + " " + p.Action + " " + p.Parameter);
    }

    protected SilentAudioDevice Device => (SilentAudioDevice)EngineServices.Audio;

    /// <summary>A bank record of the shipped content.</summary>
    protected static SoundManagerOrchel.AudioAssetData Bank(string name, SoundManagerOrchel.OrchelChannels channel = SoundManagerOrchel.OrchelChannels.SFX, bool essential = false) =>
        new() { assetName = name, channel = channel, isExcluded = true, isEssential = essential };

    /// <summary>The audio manager with its backend knowing the given banks (the essential ones loaded).</summary>
    protected (MasterSoundManager manager, SoundManagerOrchel backend) Manager(params SoundManagerOrchel.AudioAssetData[] banks)
    {
        var manager = MasterSoundManager.Instance!;
        var backend = (SoundManagerOrchel)manager.curSoundMgr!;
        backend.configuredBanks = banks.ToList();
        manager.Init();
        posts.Clear();
        return (manager, backend);
    }

    /// <summary>The manager with the shipped music bank loaded.</summary>
    protected (MasterSoundManager manager, SoundManagerOrchel backend) WithMusic() =>
        Manager(Bank("Music_Common", SoundManagerOrchel.OrchelChannels.Music, essential: true), Bank("Game_Common", essential: true));

    public void Dispose()
    {
        StaticStateRegistry.ResetAll();
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
