using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quor.Engine.Hosting;
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

/// <summary>
/// Every sound event name the game can post is defined by one of the shipped sound banks. The names are gathered
/// where they are written: literals handed to the sound calls, the constants those calls name, literals held by
/// constants, fields and template settings whose name says it is a sound (audio, sound, voice, yell, clip, music, a
/// voice-over constant, or a field of an audio library or of the per-tile-type defaults), the sound members of the
/// records and lists in the game's static tables, and the sound fields of the content documents. A literal that starts a concatenation, or a constant named a prefix, is a prefix; "{0}"
/// and "[X]" are filled in at run time. Those must name at least one bank event; a content music key with a count
/// is checked for every number it can take.
/// </summary>
public sealed class PostedSoundNamesTests
{
    private static readonly Regex soundWord = new("audio|sound|voice|yell|clip|music", RegexOptions.IgnoreCase);
    private static readonly Regex call = new(@"\b(?:SendAudioEvent|Send3DAudioEvent|SendVOEvent|SendMusicEvent|StartRepetitiveSound|StopRepetitiveSound|ReproduceRepetitiveClip|PlaySound)\(\s*(?:""(?<lit>[^""\n]*)""|(?<id>[A-Za-z_][\w.]*))");
    private static readonly Regex assignment = new(@"\b(?<id>[A-Za-z_]\w*)\s*(?:=>?|:)\s*(?<rhs>""[^""\n]*""|\[[^\]\n]*\]|new\b[^;{\n]*\{[^}\n]*\})");
    private static readonly Regex literal = new(@"""(?<v>[^""\n]*)""");
    private static readonly Regex constant = new("^[A-Z][A-Z0-9_]*$");

    /// <summary>The fields of the audio libraries and of the per-tile-type defaults: each holds an event name.</summary>
    private static readonly HashSet<string> libraryFields = typeof(AbstractAudioLibrary).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(AbstractAudioLibrary)) || t == typeof(AutoAssignAudioEvents.BasicTileAudioHack))
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        .Where(f => f.FieldType == typeof(string) || f.FieldType == typeof(string[]) || f.FieldType == typeof(List<string>))
        .Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    private static bool NamesASound(string id) =>
        (soundWord.IsMatch(id) || id.StartsWith("VO_", StringComparison.Ordinal) || libraryFields.Contains(id))
        && !id.Contains("prefs", StringComparison.OrdinalIgnoreCase);

    private static string Repo(string relative) => HeadlessHost.FindRepoFolder(relative) ?? throw new DirectoryNotFoundException(relative);

    /// <summary>Every event name of the banks the configuration lists, and the banks' own names.</summary>
    private static (HashSet<string> events, HashSet<string> banks) Banks()
    {
        var content = Repo(Path.Combine("data", "content"));
        var config = Core.Json.DataConf.Parse(File.ReadAllText(Path.Combine(content, "Json", "Configuration.json")));
        var banks = config.assetBundles!.SFXBundles!.Select(b => b.assetName!).ToHashSet(StringComparer.Ordinal);
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bank in banks)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Audio", bank + ".json")));
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray()) events.Add(e.GetProperty("name").GetString()!);
        }
        return (events, banks);
    }

    /// <summary>The names written in the game's code, each with where it was found.</summary>
    private static List<(string Name, string Where)> CodeNames()
    {
        var texts = Directory.GetFiles(Repo(Path.Combine("src", "Quor.Game")), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => (File: Path.GetFileName(f), Text: string.Join('\n', File.ReadAllLines(f).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)))))
            .ToList();
        var names = new List<(string, string)>();
        var sentConstants = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in texts)
            foreach (Match m in call.Matches(text))
            {
                if (m.Groups["lit"].Success) names.Add((m.Groups["lit"].Value, file));
                else if (m.Groups["id"].Value.Split('.')[^1] is var id && constant.IsMatch(id)) sentConstants.Add(id);
            }
        foreach (var (file, text) in texts)
            foreach (Match m in assignment.Matches(text))
            {
                var id = m.Groups["id"].Value;
                if (!NamesASound(id) && !sentConstants.Contains(id)) continue;
                var rhs = m.Groups["rhs"].Value;
                var concatenated = rhs.StartsWith('"') && text.AsSpan(m.Index + m.Length).TrimStart().StartsWith("+");
                var prefix = concatenated || id.Contains("PREFIX", StringComparison.Ordinal);
                foreach (Match v in literal.Matches(rhs))
                    if (v.Groups["v"].Value is { Length: > 0 } name) names.Add((prefix ? name + "*" : name, file + " " + id));
            }
        return names;
    }

    /// <summary>
    /// The names held by the game's static tables (records and lists kept in static fields): each string member, or
    /// string collection member, whose name says it is a sound.
    /// </summary>
    private static List<(string Name, string Where)> TableNames()
    {
        var names = new List<(string, string)>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var type in typeof(AbstractAudioLibrary).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                object? value;
                try
                {
                    value = field.GetValue(null);
                }
                catch (TargetInvocationException)
                {
                    continue;
                }
                Table(value, type.Name + "." + field.Name, names, seen, 0);
            }
        }
        return names;
    }

    private static void Table(object? value, string where, List<(string, string)> names, HashSet<object> seen, int depth)
    {
        if (value == null || value is string || depth > 4 || value.GetType().IsPrimitive || !seen.Add(value)) return;
        if (value is Quor.Engine.Objects.Component or Quor.Engine.Objects.SceneObject) return;
        if (value is System.Collections.IEnumerable items)
        {
            foreach (var item in items) Table(item, where, names, seen, depth + 1);
            return;
        }
        var type = value.GetType();
        if (type.Assembly != typeof(AbstractAudioLibrary).Assembly) return;
        foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            object? held;
            try
            {
                held = member switch
                {
                    FieldInfo f => f.GetValue(value),
                    PropertyInfo { CanRead: true } p when p.GetIndexParameters().Length == 0 => p.GetValue(value),
                    _ => null,
                };
            }
            catch (TargetInvocationException)
            {
                continue;
            }
            if (held is string text && NamesASound(member.Name))
            {
                if (text.Length > 0) names.Add((text, where + " " + member.Name));
            }
            else if (held is IEnumerable<string> texts && NamesASound(member.Name))
            {
                names.AddRange(texts.Where(t => t.Length > 0).Select(t => (t, where + " " + member.Name)));
            }
            else
            {
                Table(held, where, names, seen, depth + 1);
            }
        }
    }

    /// <summary>The names written in the content documents (the banks and sound-event lists themselves aside).</summary>
    private static List<(string Name, string Where)> ContentNames()
    {
        var content = Repo(Path.Combine("data", "content"));
        var names = new List<(string, string)>();
        foreach (var file in Directory.GetFiles(content, "*.json", SearchOption.AllDirectories))
        {
            if (Path.GetRelativePath(content, file).StartsWith("Audio", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            Walk(doc.RootElement, Path.GetFileName(file), names);
        }
        return names;
    }

    private static void Walk(JsonElement e, string file, List<(string, string)> names)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, file, names);
        if (e.ValueKind != JsonValueKind.Object) return;
        var count = e.TryGetProperty("musicQuantity", out var q) && q.ValueKind == JsonValueKind.Number ? q.GetInt32() : 0;
        foreach (var p in e.EnumerateObject())
        {
            if (NamesASound(p.Name))
                foreach (var value in Strings(p.Value))
                {
                    if (value.Contains("[X]", StringComparison.Ordinal) && count > 0)
                        for (var n = 1; n <= count; n++) names.Add((value.Replace("[X]", n.ToString(System.Globalization.CultureInfo.InvariantCulture)), file + " " + p.Name));
                    else names.Add((value, file + " " + p.Name));
                }
            Walk(p.Value, file, names);
        }
    }

    /// <summary>A string, each string of an array, or each string of an array written inside a string.</summary>
    private static IEnumerable<string> Strings(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Array)
            return value.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!).Where(s => s.Length > 0);
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text) return [];
        if (!text.StartsWith('[')) return [text];
        try
        {
            return JsonSerializer.Deserialize<string[]>(text) ?? [];
        }
        catch (JsonException)
        {
            return [text];
        }
    }

    private static bool Defined(string name, HashSet<string> events)
    {
        if (name.EndsWith('*')) return events.Any(e => e.StartsWith(name[..^1], StringComparison.Ordinal) && e.Length > name.Length - 1);
        if (!name.Contains("{0}", StringComparison.Ordinal) && !name.Contains("[X]", StringComparison.Ordinal)) return events.Contains(name);
        var pattern = new Regex("^" + Regex.Escape(name).Replace(Regex.Escape("{0}"), ".+").Replace(Regex.Escape("[X]"), "[0-9]+") + "$");
        return events.Any(pattern.IsMatch);
    }

    [Fact]
    public void Every_event_name_the_game_can_post_is_defined_by_a_shipped_bank()
    {
        var (events, banks) = Banks();
        var code = CodeNames();
        var content = ContentNames();
        var tables = TableNames();
        // The gathering itself reaches each kind of place: calls, constants, templates, libraries and content.
        foreach (var known in new[] { "Board_Tile_Press", "UI_Counting", "UI_ShardReward_launched", "Board_Powerup_Blaster", "Board_Combo_1", "Tile_Match", "Tile_Special_Created", "UI_FreeFall_*", "OrvessaMap_TriggerClip*" })
            Assert.Contains(code, n => n.Name == known);
        Assert.Contains(content, n => n.Name == "Velmoran_Board_Music_2");
        Assert.Contains(tables, n => n.Name == "SovriVoice");
        // Bank names listed by the content (the banks a level or map needs) are banks, not events.
        var missing = code.Concat(content).Concat(tables).Where(n => !banks.Contains(n.Name) && !Defined(n.Name, events))
            .Select(n => n.Name + " (" + n.Where + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "no bank defines: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("UI_FreeFall_*", true)]
    [InlineData("UI_FreeFall_KJ7", true)]
    [InlineData("UI_Nothing_*", false)]
    [InlineData("KESTRO_VO_7VLA_{0}", true)]
    [InlineData("Orvessa_Board_Music_[X]", true)]
    [InlineData("Orvessa_Board_Music", false)]
    public void Prefixes_and_filled_in_names_need_a_bank_event_they_stand_for(string name, bool defined) =>
        Assert.Equal(defined, Defined(name, Banks().events));
}
