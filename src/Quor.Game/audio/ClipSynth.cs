/*
 * Turns note names, envelope values and nested layers into samples by adding oscillators together.
 * Render sizes one buffer from Duration, Mix places the notes and recurses into the layers, and
 * Note adds each frequency into that shared buffer. One random generator runs through the whole
 * walk, so noise samples depend on the clip's name and on the order in which notes and layers are
 * mixed.
 */
using System.Globalization;
using Quor.Engine.Audio;

namespace QuorCasual.Audio;

/// <summary>Renders clip recipes into mono clips at <see cref="SAMPLE_RATE"/>; the same recipe always gives the same samples.</summary>
public static class ClipSynth
{
    public const int SAMPLE_RATE = 22050;
    /// <summary>No recipe renders more than this many seconds.</summary>
    public const float MAX_SECONDS = 30f;

    public static AudioClip Render(string name, ClipRecipe recipe)
    {
        var seconds = Math.Min(MAX_SECONDS, Duration(recipe));
        // At least one sample is kept, so a recipe without notes still gives a clip, of one silent
        // sample.
        var samples = new float[Math.Max(1, (int)(seconds * SAMPLE_RATE))];
        var noise = new Random(StableHash(name));
        Mix(recipe, samples, noise);
        return AudioClip.Create(name, samples, 1, SAMPLE_RATE);
    }

    /// <summary>
    /// Layers start together with their parent, so the longest one counts, not the sum. Three notes
    /// with step 0.2 and length 0.5 last 2 * 0.2 + 0.5 = 0.9 seconds.
    /// </summary>
    public static float Duration(ClipRecipe r)
    {
        var own = r.notes.Count == 0 ? 0f : (r.notes.Count - 1) * Math.Max(0f, r.step) + NoteLength(r);
        foreach (var layer in r.layers) own = Math.Max(own, Duration(layer));
        return float.IsFinite(own) ? own : 0f;
    }

    private static float NoteLength(ClipRecipe r) => r.length > 0f ? r.length : Math.Max(0.01f, r.step);

    private static void Mix(ClipRecipe r, float[] output, Random noise)
    {
        var length = NoteLength(r);
        for (var i = 0; i < r.notes.Count; i++)
        {
            var freqs = Frequencies(r.notes[i]);
            // A rest adds nothing but keeps its slot, because the next start comes from the note's
            // index.
            if (freqs.Count == 0) continue;
            var start = (int)(i * Math.Max(0f, r.step) * SAMPLE_RATE);
            // Dividing by the square root keeps chords from growing too loud: four notes at gain
            // 0.8 get 0.4 each.
            var gain = Math.Clamp(r.gain, 0f, 1f) / MathF.Sqrt(freqs.Count);
            foreach (var f in freqs) Note(output, start, length, f, gain, r, noise);
        }
        foreach (var layer in r.layers) Mix(layer, output, noise);
    }

    private static void Note(float[] output, int start, float seconds, float freq, float gain, ClipRecipe r, Random noise)
    {
        // Cuts the note at the buffer's end; a start beyond it gives a negative count and the loop
        // never runs.
        var count = Math.Min(output.Length - start, (int)(seconds * SAMPLE_RATE));
        var phase = 0.0;
        var attack = Math.Max(1, (int)(Math.Max(0f, r.attack) * SAMPLE_RATE));
        var decay = Math.Clamp(r.decay, 0f, 1f);
        for (var n = 0; n < count; n++)
        {
            var t = (float)n / count;
            var env = n < attack ? (float)n / attack : 1f - decay * t;
            // A short fade at the very end keeps every note free of clicks.
            var tail = count - n;
            if (tail < 64) env *= tail / 64f;
            var f = freq * MathF.Pow(r.slide > 0f ? r.slide : 1f, t);
            if (r.vibrato > 0f) f *= 1f + r.vibrato * MathF.Sin(2f * MathF.PI * 5.5f * n / SAMPLE_RATE);
            // Phase is accumulated because the frequency changes with slide and vibrato; computing
            // it from n alone would make the wave jump.
            phase += f / SAMPLE_RATE;
            var p = (float)(phase - Math.Floor(phase));
            var v = r.wave switch
            {
                "square" => p < 0.5f ? 0.6f : -0.6f,
                "triangle" => 4f * MathF.Abs(p - 0.5f) - 1f,
                "saw" => (2f * p - 1f) * 0.7f,
                "noise" => (float)(noise.NextDouble() * 2.0 - 1.0),
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            output[start + n] = Math.Clamp(output[start + n] + v * env * gain, -1f, 1f);
        }
    }

    /// <summary>The frequencies of a note entry: "A4" is 440 Hz; "-" and unreadable names give none.</summary>
    public static List<float> Frequencies(string entry)
    {
        var result = new List<float>();
        foreach (var part in entry.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (TryMidi(part, out var midi)) result.Add(440f * MathF.Pow(2f, (midi - 69) / 12f));
        return result;
    }

    /// <summary>
    /// Octaves 0 to 8 are accepted, with one optional sharp or flat: "C4" gives 12 * 5 + 0 = 60,
    /// "Bb3" gives 12 * 4 + 10 = 58.
    /// </summary>
    private static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semitone < 0) return false;
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < 0 || octave > 8) return false;
        midi = 12 * (octave + 1) + semitone;
        return true;
    }

    /// <summary>
    /// string.GetHashCode varies between processes, so it could not seed repeatable noise.
    /// </summary>
    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
