using Quor.Engine.Audio;
using Quor.Engine.Json;
using Quor.Engine.Platform;
using TamblinGames.Engine.Audio;

namespace QuorCasual.Audio;

/// <summary>One entry of a sound-event list: the event's name, its clip and what a request for it does.</summary>
public sealed class SoundEvent
{
    public enum SoundEventAction { Play = 0, Stop = 1, PlayQueued = 2 }

    public string keyName = "";
    public AudioClip? audioClip;
    public bool isMusic;
    public bool loop;
    public SoundEventAction soundAction;
    public AudioChannel.ChannelType audioChannel;
    public float timeDelay;
    public bool ignoreCurrentMusic;

    public SoundEvent() { }

    public SoundEvent(string keyName, AudioClip? audioClip, bool isMusic, bool loop, AudioChannel.ChannelType audioChannel, bool ignoreCurrentMusic)
    {
        this.keyName = keyName;
        this.audioClip = audioClip;
        this.isMusic = isMusic;
        this.loop = loop;
        this.audioChannel = audioChannel;
        this.ignoreCurrentMusic = ignoreCurrentMusic;
    }

    public string KeyName { get => keyName; set => keyName = value; }
    public AudioClip? AudioClip { get => audioClip; set => audioClip = value; }
    public bool IsMusic { get => isMusic; set => isMusic = value; }
    public bool Loop { get => loop; set => loop = value; }
    public SoundEventAction SoundAction { get => soundAction; set => soundAction = value; }
    public AudioChannel.ChannelType AudioChannel { get => audioChannel; set => audioChannel = value; }
    public float TimeDelay { get => timeDelay; set => timeDelay = value; }
    public bool IgnoreCurrentMusic { get => ignoreCurrentMusic; set => ignoreCurrentMusic = value; }
}

/// <summary>
/// A list of sound events of one context (the first word of every name in it), with the scenes during which it
/// stays loaded; a list may stand for another one (<see cref="pointerToList"/>).
/// </summary>
public sealed class SoundEventList
{
    public sealed class SceneLifeSpan
    {
        public enum Scene { Splash = 0, Main = 1, MekkanBay = 2, Game = 3, Orvessa = 50, Velmoran = 51 }

        public Scene scene;

        /// <summary>The scene name the value matches; empty (and an error) for a value outside the list.</summary>
        public string SceneName => scene switch
        {
            Scene.Splash => "0_Splash",
            Scene.Main => "1_Main",
            Scene.MekkanBay => "2_MekkanBay",
            Scene.Game => "3_Game",
            Scene.Orvessa => "Orvessa",
            Scene.Velmoran => "Velmoran",
            _ => Undefined(),
        };

        private string Undefined()
        {
            global::Debug.LogError("[SoundEventList] SCENE NOT DEFINED " + scene);
            return "";
        }
    }

    public List<SceneLifeSpan> lifeSpan = new();
    public string contextName = "";
    public List<SoundEvent>? SoundEvents = new();
    public SoundEventList? pointerToList;
}

/// <summary>
/// Reads the sound-event lists of the "soundfx" folder of the content's audio ("Audio/soundfx/{context}.json").
/// An entry names its clip as "{bank}/{clip}", a clip recipe of a sound bank document, so both backends sound alike.
/// </summary>
public static class SoundEventListLibrary
{
    public const string FOLDER = "soundfx";

    public sealed class ListDocument
    {
        public string contextName = "";
        public List<SoundEventList.SceneLifeSpan.Scene> lifeSpan = new();
        public string pointerToList = "";
        public List<EntryDocument> SoundEvents = new();
    }

    public sealed class EntryDocument
    {
        public string keyName = "";
        public string clip = "";
        public bool isMusic;
        public bool loop;
        public SoundEvent.SoundEventAction soundAction;
        public AudioChannel.ChannelType audioChannel;
        public float timeDelay;
        public bool ignoreCurrentMusic;
    }

    /// <summary>The list of that name, with any list it points to; none when it has no readable document.</summary>
    public static SoundEventList? Load(string name) => Load(name, new HashSet<string>());

    private static SoundEventList? Load(string name, HashSet<string> seen)
    {
        if (!SoundBankLibrary.IsPlainName(name) || !seen.Add(name)) return null;
        var root = SoundBankLibrary.ContentRoot ?? (EngineServices.HasPaths ? EngineServices.Paths.ContentPath : null);
        if (root == null) return null;
        var path = Path.Combine(root, SoundBankLibrary.FOLDER, FOLDER, name + ".json");
        if (!File.Exists(path)) return null;
        ListDocument? doc;
        try
        {
            doc = DocumentReader.Read<ListDocument>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DocumentException)
        {
            global::Debug.LogError("[SoundManagerPrendel] The sound-event list '" + name + "' does not read: " + e.Message);
            return null;
        }
        if (doc == null) return null;
        var list = new SoundEventList { contextName = doc.contextName.Length > 0 ? doc.contextName : name };
        foreach (var scene in doc.lifeSpan) list.lifeSpan.Add(new SoundEventList.SceneLifeSpan { scene = scene });
        if (doc.pointerToList.Length > 0) list.pointerToList = Load(doc.pointerToList, seen);
        foreach (var e in doc.SoundEvents)
        {
            list.SoundEvents!.Add(new SoundEvent
            {
                keyName = e.keyName,
                audioClip = SoundBankLibrary.Clip(e.clip),
                isMusic = e.isMusic,
                loop = e.loop,
                soundAction = e.soundAction,
                audioChannel = e.audioChannel,
                timeDelay = float.IsFinite(e.timeDelay) ? Math.Max(0f, e.timeDelay) : 0f,
                ignoreCurrentMusic = e.ignoreCurrentMusic,
            });
        }
        return list;
    }
}
