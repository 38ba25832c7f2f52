namespace QuorCasual.Audio;

/// <summary>
/// A sound bank as written in the content folder ("Audio/{bank}.json"): named clip recipes, and the bank's events,
/// each naming its clips, its mixer group and whether it loops. There are no sound files: every clip is synthesised
/// from its recipe.
/// </summary>
public class SoundBankDocument
{
    public Dictionary<string, ClipRecipe> clips = new();
    public List<SoundEventRecord> events = new();
}

public class SoundEventRecord
{
    public string name = "";
    public List<string> clips = new();
    /// <summary>A mixer group name ("BoardSfx", "UI" ...); empty plays through the channel's own group.</summary>
    public string group = "";
    public bool loop;
    public float volume = 1f;
    /// <summary>Each play is pitched up or down at random by at most this fraction.</summary>
    public float pitchVariation;
    /// <summary>A switch event (the music): its states are the names of other events.</summary>
    public bool isSwitch;
}

/// <summary>
/// How to synthesise a clip: a wave ("sine", "square", "triangle", "saw" or "noise") playing notes one after the
/// other every <see cref="step"/> seconds, each note a name ("C5", "F#3", "Bb4"), a chord of names joined by "+",
/// or "-" for a rest; each note sounds for <see cref="length"/> seconds (the step when 0) with a short attack and a
/// falling tail, its pitch gliding to <see cref="slide"/> times its start. Layers are mixed in, all from time 0.
/// </summary>
public class ClipRecipe
{
    public string wave = "sine";
    public List<string> notes = new();
    public float step = 0.1f;
    public float length;
    public float gain = 0.4f;
    public float attack = 0.005f;
    /// <summary>0 keeps the note at full level to its end; 1 lets it die away over its whole length.</summary>
    public float decay = 1f;
    public float slide = 1f;
    public float vibrato;
    public List<ClipRecipe> layers = new();
}
