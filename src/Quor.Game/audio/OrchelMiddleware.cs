using Quor.Engine.Audio;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>The actions an event can be posted with.</summary>
public enum OrchelAction { Play = 0, Stop = 1, SetSwitch = 6 }

/// <summary>A post the middleware received: the event, the action, the switch state or none.</summary>
public readonly record struct OrchelPost(string EventName, OrchelAction Action, string? Parameter);

/// <summary>
/// The game's audio-event middleware over the engine's audio model. Banks (objects whose root component is named
/// "Audio_{channel}_{bank}" and whose direct children are the bank's events) are loaded into one of its channel
/// components ("Audio_SFX", "Audio_Music", "Audio_VO"); a post names an event, which the middleware looks up among
/// the loaded banks, first loaded first. A post of an event no loaded bank holds is heard by <see cref="OnPosted"/>
/// and otherwise does nothing (a development run logs its name once, when some bank is loaded). Every call is
/// synchronous, on the main thread.
/// </summary>
public sealed class OrchelMiddleware : Component
{
    public const string CHANNEL_PREFIX = "Audio_";

    /// <summary>Every post, in order, before it is acted on.</summary>
    public static event Action<OrchelPost>? OnPosted;

    /// <summary>A switch event's state: the state set for the next plain play, and the state meant to sound.</summary>
    private sealed class SwitchState
    {
        public string? state;
        public bool pending;
        public string? sounding;
    }

    private readonly Dictionary<string, OrchelChannel> channels = new(StringComparer.Ordinal);
    private readonly List<OrchelBank> banks = new();
    private readonly Dictionary<string, SwitchState> switches = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes an event name a switch. A switch keeps its state in the middleware, so a state asked for before the bank
    /// holding its music is loaded starts sounding as soon as that bank comes in.
    /// </summary>
    public void AddSwitch(string eventName)
    {
        if (!switches.ContainsKey(eventName)) switches[eventName] = new SwitchState();
    }

    public bool IsSwitchSounding(string eventName) => switches.TryGetValue(eventName, out var sw) && sw.sounding != null;

    public bool IsInitialized => SceneObject.IsAlive();
    public bool EventsInitialized => SceneObject.IsAlive();

    /// <summary>Adds (or finds) the channel component "Audio_{name}", whose events play through the given group.</summary>
    public OrchelChannel AddChannel(string name, AudioMixerGroup? group)
    {
        var path = CHANNEL_PREFIX + name;
        if (!channels.TryGetValue(path, out var channel) || !channel.IsAlive())
        {
            var o = new SceneObject(path, Transform);
            channel = o.Add<OrchelChannel>();
            channels[path] = channel;
        }
        channel.mixerGroup = group;
        return channel;
    }

    /// <summary>A channel, bank root or event component by its object's name; none when nothing loaded has that name.</summary>
    public OrchelComponent? Find(string name)
    {
        if (channels.TryGetValue(name, out var channel) && channel.IsAlive()) return channel;
        foreach (var bank in banks)
        {
            if (!bank.IsAlive()) continue;
            if (bank.ObjectName == name) return bank;
            foreach (var e in bank.events)
                if (e.IsAlive() && e.ObjectName == name) return e;
        }
        return null;
    }

    /// <summary>
    /// The event a post names. In a development run an event that no loaded bank holds is logged, once per name, so a
    /// sound that is silent because of its name shows in the log. Before any bank is loaded (the first frames, until
    /// the start-up loads the essential banks) no name can be told unknown, and none is logged: a switch's state asked
    /// for then (the home music, by the home window the splash loads ahead) sounds as soon as its bank comes in.
    /// </summary>
    private OrchelEvent? FindEvent(string name)
    {
        var e = Find(name) as OrchelEvent;
        if (e == null && global::Debug.DevelopmentLogs && AnyBankLoaded() && reportedUnknown.Add(name))
            global::Debug.LogWarning("[Orchel] unknown sound event '" + name + "'");
        return e;
    }

    private bool AnyBankLoaded()
    {
        foreach (var bank in banks)
            if (bank.IsAlive()) return true;
        return false;
    }

    /// <summary>Hands a bank object to a channel: it becomes the channel's child and its events can be posted.</summary>
    public void LoadBank(SceneObject bankObject, string channelPath)
    {
        if (!channels.TryGetValue(channelPath, out var channel) || !channel.IsAlive())
        {
            global::Debug.LogError("[Orchel] There is no channel '" + channelPath + "' to load '" + bankObject.Name + "' into");
            return;
        }
        var bank = bankObject.Get<OrchelBank>();
        if (bank == null)
        {
            global::Debug.LogError("[Orchel] '" + bankObject.Name + "' is not a sound bank");
            return;
        }
        bankObject.Transform.SetParent(channel.Transform, false);
        foreach (var e in bank.events)
        {
            if (!e.overrideMixerGroup || e.mixerGroup == null) e.mixerGroup = channel.mixerGroup;
            if (e.isSwitch) AddSwitch(e.ObjectName);
            e.PrepareSource();
        }
        if (!banks.Contains(bank)) banks.Add(bank);
        foreach (var sw in switches.Values)
            if (sw.sounding != null && bank.events.Exists(e => e.ObjectName == sw.sounding)) FindEvent(sw.sounding)?.Play();
    }

    /// <summary>Stops and removes the named bank component; the middleware releases what nothing uses any more.</summary>
    public void Unload(string componentName)
    {
        for (var i = banks.Count - 1; i >= 0; i--)
        {
            var bank = banks[i];
            if (bank.IsAlive() && bank.ObjectName != componentName) continue;
            banks.RemoveAt(i);
            if (!bank.IsAlive()) continue;
            foreach (var e in bank.events) e.StopNow();
            World.Current.DestroyImmediate(bank.SceneObject);
        }
    }

    /// <summary>Unloads every bank; the switches keep their states, so a sounding music resumes when its bank comes back.</summary>
    public void UnloadAll()
    {
        foreach (var bank in banks.ToArray())
            if (bank.IsAlive()) Unload(bank.ObjectName);
        banks.Clear();
    }

    public void Post(string eventName, OrchelAction action = OrchelAction.Play, string? parameter = null, SceneObject? source = null)
    {
        OnPosted?.Invoke(new OrchelPost(eventName, action, parameter));
        if (switches.TryGetValue(eventName, out var sw))
        {
            PostSwitch(sw, action, parameter);
            return;
        }
        var e = FindEvent(eventName);
        if (e == null) return;
        if (action == OrchelAction.Stop) e.Stop();
        else if (action == OrchelAction.Play) e.Play();
    }

    /// <summary>Posts a play of the event and tells the handler when it finishes (0) or is stopped (4).</summary>
    public void PostWithHandler(string eventName, Action<int, string, object?, SceneObject> handler, SceneObject target)
    {
        OnPosted?.Invoke(new OrchelPost(eventName, OrchelAction.Play, null));
        var e = FindEvent(eventName);
        if (e == null) return;
        e.AddHandler(handler, target);
        if (!e.isSwitch) e.Play();
    }

    /// <summary>
    /// A switch event (the music): setting the switch remembers the state for the next plain play; a play with a
    /// state sounds that state at once; a plain play sounds the remembered state when one is waiting; a stop with a
    /// state ends that state. Sounding a state ends every other state of the switch.
    /// </summary>
    private void PostSwitch(SwitchState sw, OrchelAction action, string? state)
    {
        switch (action)
        {
            case OrchelAction.SetSwitch:
                sw.state = state;
                sw.pending = state != null;
                break;
            case OrchelAction.Play when state != null:
                sw.state = state;
                sw.pending = false;
                Sound(sw, state);
                break;
            case OrchelAction.Play:
                if (!sw.pending || sw.state == null) break;
                sw.pending = false;
                Sound(sw, sw.state);
                break;
            case OrchelAction.Stop:
                sw.pending = false;
                var target = state ?? sw.state;
                if (target != null) FindEvent(target)?.Stop();
                if (target == sw.sounding) sw.sounding = null;
                break;
        }
    }

    private void Sound(SwitchState sw, string state)
    {
        if (sw.sounding != null && sw.sounding != state) FindEvent(sw.sounding)?.Stop();
        sw.sounding = state;
        FindEvent(state)?.Play();
    }
}
