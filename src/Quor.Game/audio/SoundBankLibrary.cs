using System.Text.RegularExpressions;
using Core.Json;
using Quor.Engine.Audio;
using Quor.Engine.Json;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using TamblinGames.Core.Utils;

namespace QuorCasual.Audio;

/// <summary>
/// Reads the sound-bank documents of the content folder ("Audio/{bank}.json") and builds bank objects from them.
/// A bank's clips are synthesised once per process, on a worker as soon as the bank is read, and shared by every
/// object built from it. Bank names come from
/// the configuration, so only plain names (letters, digits, "_" and "-") are turned into file names.
/// </summary>
public static partial class SoundBankLibrary
{
    public const string FOLDER = "Audio";

    private sealed record Loaded(SoundBankDocument Document, Dictionary<string, Lazy<AudioClip>> Clips);

    // Keyed by file path: a document's clips depend on nothing else, so they are kept for the whole process.
    private static readonly Dictionary<string, Loaded?> cache = new(StringComparer.Ordinal);

    /// <summary>Where bank documents are read from; the content folder when not set.</summary>
    public static string? ContentRoot { get; set; }

    static SoundBankLibrary() => StaticStateRegistry.Register(() => ContentRoot = null);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlainName();

    public static bool IsPlainName(string name) => PlainName().IsMatch(name);

    /// <summary>Whether a document exists for the bank.</summary>
    public static bool Exists(string bankName) => Get(bankName) != null;

    /// <summary>
    /// A new bank object for the channel: root "Audio_{channel}_{bank}" with one child per event, each named after its
    /// event. None when the bank has no readable document.
    /// </summary>
    public static SceneObject? Build(string bankName, string channelName)
    {
        var loaded = Get(bankName);
        if (loaded == null) return null;
        var root = new SceneObject(OrchelMiddleware.CHANNEL_PREFIX + channelName + "_" + bankName);
        var bank = root.Add<OrchelBank>();
        bank.bankName = bankName;
        foreach (var record in loaded.Document.events)
        {
            if (string.IsNullOrEmpty(record.name)) continue;
            var e = new SceneObject(record.name, root.Transform).Add<OrchelEvent>();
            e.loop = record.loop;
            e.volume = float.IsFinite(record.volume) ? Math.Clamp(record.volume, 0f, 1f) : 1f;
            e.pitchVariation = float.IsFinite(record.pitchVariation) ? Math.Clamp(record.pitchVariation, 0f, 0.5f) : 0f;
            e.isSwitch = record.isSwitch;
            e.overrideMixerGroup = record.group.Length > 0;
            e.groupName = record.group;
            foreach (var clip in record.clips)
            {
                if (loaded.Clips.TryGetValue(clip, out var c)) e.clipSources.Add(c);
                else global::Debug.LogWarning("[Orchel] Bank '" + bankName + "': event '" + record.name + "' names the unknown clip '" + clip + "'");
            }
            bank.events.Add(e);
        }
        root.Add<OrchelAudioAsset>();
        return root;
    }

    /// <summary>A clip of a bank document named "{bank}/{clip}"; none when either is unknown.</summary>
    public static AudioClip? Clip(string reference)
    {
        var slash = reference.IndexOf('/');
        if (slash <= 0) return null;
        var loaded = Get(reference[..slash]);
        return loaded != null && loaded.Clips.TryGetValue(reference[(slash + 1)..], out var clip) ? clip.Value : null;
    }

    private static Loaded? Get(string bankName)
    {
        if (!IsPlainName(bankName)) return null;
        var root = ContentRoot ?? (EngineServices.HasPaths ? EngineServices.Paths.ContentPath : null);
        if (root == null) return null;
        var path = Path.GetFullPath(Path.Combine(root, FOLDER, bankName + ".json"));
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
            var loaded = Read(bankName, path);
            cache[path] = loaded;
            return loaded;
        }
    }

    private static Loaded? Read(string bankName, string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var doc = DocumentReader.Read<SoundBankDocument>(File.ReadAllText(path));
            if (doc == null) return null;
            var clips = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
            foreach (var (name, recipe) in doc.clips)
                if (recipe != null) clips[name] = new Lazy<AudioClip>(() => ClipSynth.Render(bankName + "/" + name, recipe));
            SynthesiseAhead(clips.Values.ToArray());
            return new Loaded(doc, clips);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DocumentException)
        {
            global::Debug.LogError("[Orchel] The sound bank '" + bankName + "' does not read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Synthesises a bank's clips on a worker thread as soon as the bank is read, so no sound is made in the frame that
    /// first plays it. A clip asked for before its turn is made at once by the asker (or waited for while the worker is
    /// making it); a recipe that fails is left to fail where the clip is asked for, as it would without the worker.
    /// </summary>
    private static void SynthesiseAhead(Lazy<AudioClip>[] clips)
    {
        if (clips.Length == 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static all =>
        {
            foreach (var clip in all)
            {
                try { _ = clip.Value; }
                catch (Exception) { /* reported where the clip is asked for */ }
            }
        }, clips, preferLocal: false);
    }

    /// <summary>The bank records of the configuration; an empty list without one.</summary>
    public static List<SoundManagerOrchel.AudioAssetData> ConfiguredBanks()
    {
        var list = new List<SoundManagerOrchel.AudioAssetData>();
        if (!QuorCasual.AppManager.QuorManager.IsInstanceValid) return list;
        var records = QuorCasual.AppManager.QuorManager.Instance?.configuration?.assetBundles?.GetSFXBundles();
        if (records == null) return list;
        foreach (var r in records)
            if (r != null && !string.IsNullOrEmpty(r.assetName)) list.Add(SoundManagerOrchel.AudioAssetData.From(r));
        return list;
    }
}
