/*
 * Turns an argument list into checked settings in one pass from left to right. Parse and its local
 * helpers share one index, which moves past each value taken; accepted options go into typed
 * properties, Raw or both. Bad input ends in a FormatException and a help request in
 * HelpRequested, so a caller gets either a fully checked object or an exception. A repeated option
 * overwrites the earlier one, and the rule that ties two options together waits until the loop is
 * over.
 */
using System.Globalization;

namespace Quor.Desktop;

/// <summary>The program's command line.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit was given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public bool FixedStep { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    /// <summary>
    /// Null means not given, so zero and negative numbers remain usable seeds.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Language { get; private set; }
    public bool Stats { get; private set; }
    public string? Scene { get; private set; }
    public string? Level { get; private set; }
    public bool Dev { get; private set; }

    /// <summary>Set when the opened level plays by itself; the moves it holds the level's end off (0 none).</summary>
    public int? Autoplay { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>
    /// The bounds are inclusive and differ by side: 240x320 is accepted, while 320x240 is refused
    /// because its height is under 320.
    /// </summary>
    public const int MIN_WIDTH = 240;
    public const int MIN_HEIGHT = 320;
    public const int MAX_SIDE = 8192;

    /// <summary>Every option as given, by name without dashes, for the game to read.</summary>
    public Dictionary<string, string> Raw { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The defaults and choices quoted here are plain text, so a change to Width, Height or a case
    /// in Parse has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: Quor [options]
          --headless          run without a window
          --frames N          quit after N frames
          --fixed-step        every frame advances the clock by exactly 1/60 s
          --screenshot FILE   write a PNG of the last frame (needs a window)
          --data-dir DIR      folder for the player's data (settings, save game, cached content)
          --content DIR       built-in content folder (default: data/content next to the program)
          --seed N            seed of the random source
          --language CODE     language of the game's texts (for example en, es)
          --stats             print frame time and allocation statistics at exit
          --scene NAME        go to a scene after start-up
          --level CHAPTER:N[:TIER]  open a level after start-up
          --dev               keep the game's logs on
          --autoplay [N]      the level opened with --level plays by itself until it ends, then the program
                              quits (exit code 1 when it has not ended by the last frame); its first N moves
                              (default 0) hold the level's end off
          --sound-backend NAME  "events" (default) or "plain" (sounds from the plain audio sources)
          --size WxH          window size in pixels (default 540x960)
          --help              this text
        """;

    /// <summary>
    /// Parses the command line; throws <see cref="FormatException"/> with a one-line message on bad input: an
    /// unknown option, a missing or malformed value, a number out of range, a level that is not
    /// "CHAPTER:N[:TIER]", a data folder that names a file or a content folder that does not exist.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. Text
            // starting with two dashes counts as a missing value: "--frames --stats" fails on
            // --frames. A single dash passes, which lets "--seed -5" work.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                var v = Value();
                // Parsing as long lets 3000000000 be read and then refused by the range test, so
                // the cast below cannot overflow. A leading sign and surrounding spaces are
                // accepted.
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > int.MaxValue)
                    throw new FormatException($"option {a} needs a whole number from {min} to {int.MaxValue}, not '{v}'");
                return (int)n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; o.Raw["headless"] = "true"; break;
                // Raw gets the number written afresh, so "+060" is stored as "60".
                case "--frames": o.Frames = IntValue(1); o.Raw["frames"] = o.Frames.Value.ToString(CultureInfo.InvariantCulture); break;
                case "--fixed-step": o.FixedStep = true; o.Raw["fixed-step"] = "true"; break;
                case "--screenshot": o.Screenshot = Value(); o.Raw["screenshot"] = o.Screenshot; break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (o.DataDir.Length == 0) throw new FormatException("option --data-dir needs a folder name");
                    // A folder that does not exist yet is accepted here, unlike with --content;
                    // only a file standing on the path is refused.
                    if (FileOnPath(o.DataDir) is { } file) throw new FormatException($"option --data-dir names a file, not a folder: '{file}'");
                    o.Raw["data-dir"] = o.DataDir;
                    break;
                case "--content":
                    o.ContentDir = Value();
                    if (o.ContentDir.Length == 0 || !Directory.Exists(o.ContentDir)) throw new FormatException($"option --content names no folder: '{o.ContentDir}'");
                    o.Raw["content"] = o.ContentDir;
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        throw new FormatException($"option --seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
                    o.Seed = s;
                    // Raw keeps the text as typed: "+7" gives Seed 7 but stays "+7" here.
                    o.Raw["seed"] = v;
                    break;
                }
                case "--language": o.Language = Value(); o.Raw["language"] = o.Language; break;
                case "--stats": o.Stats = true; o.Raw["stats"] = "true"; break;
                case "--scene":
                    o.Scene = Value();
                    if (!QuorCasual.GameBoot.SceneNames().Contains(o.Scene))
                        throw new FormatException($"option --scene names no scene: '{o.Scene}' (game scenes: {string.Join(", ", QuorCasual.AppManager.SceneCatalogue.Names.Concat(QuorCasual.Maps.MapScenes.Maps))}; or a demo scene)");
                    o.Raw["scene"] = o.Scene;
                    break;
                case "--level":
                    o.Level = Value();
                    // Called only to validate: the parsed parts are discarded and Level keeps the
                    // whole text.
                    if (!QuorBoardScene.TryParseLevel(o.Level, out _, out _, out _, out var error)) throw new FormatException(error);
                    o.Raw["level"] = o.Level;
                    break;
                case "--dev": o.Dev = true; o.Raw["dev"] = "true"; break;
                case "--autoplay":
                {
                    var moves = 0;
                    // The count is optional, so this looks ahead instead of calling Value, which
                    // would throw. "--autoplay --stats" leaves moves at 0 and --stats for the next
                    // turn; "--autoplay 3" takes the 3.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        var v = args[++i];
                        // NumberStyles.None admits digits only, so "-1" and "+3" are refused.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out moves))
                            throw new FormatException($"option --autoplay takes a whole number of moves from 0 to {int.MaxValue}, not '{v}'");
                    }
                    o.Autoplay = moves;
                    o.Raw["autoplay"] = moves.ToString(CultureInfo.InvariantCulture);
                    break;
                }
                case "--sound-backend":
                {
                    var v = Value();
                    if (v != "events" && v != "plain") throw new FormatException("--sound-backend takes \"events\" or \"plain\", not \"" + v + "\"");
                    // This choice has no property; Raw alone carries it, and the key is absent
                    // when the option is not given.
                    o.Raw["sound-backend"] = v;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // "1280x720" splits into two parts and passes; "800x600x2" gives three and is
                    // refused. The part count is tested first because the later tests index both
                    // parts.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MIN_WIDTH || h < MIN_HEIGHT || w > MAX_SIDE || h > MAX_SIDE)
                        throw new FormatException($"option --size needs WIDTHxHEIGHT from {MIN_WIDTH}x{MIN_HEIGHT} to {MAX_SIDE}x{MAX_SIDE}, not '{v}'");
                    o.Width = w;
                    o.Height = h;
                    o.Raw["size"] = v;
                    break;
                }
                // Thrown as soon as it is reached, so order matters: "--bogus --help" reports the
                // unknown option, "--help --bogus" asks for help.
                case "--help" or "-h": throw new HelpRequested();
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        // Checked after the loop so that --autoplay may come before --level.
        if (o.Autoplay != null && o.Level == null) throw new FormatException("option --autoplay needs a level to play (--level CHAPTER:N)");
        return o;
    }

    /// <summary>The folder itself or the first of its parents that is a file; null when none is.</summary>
    private static string? FileOnPath(string folder)
    {
        try
        {
            // Climbs from the full path towards the root, and the first entry that exists decides.
            // If "/a/b" is a file, "/a/b/c" yields "/a/b"; if "/a/b" is a folder, the answer is
            // null.
            for (var dir = new DirectoryInfo(Path.GetFullPath(folder)); dir != null; dir = dir.Parent)
            {
                if (File.Exists(dir.FullName)) return dir.FullName;
                if (Directory.Exists(dir.FullName)) return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that cannot be resolved is handed back as given, so Parse refuses it with its
            // usual FormatException instead of letting this one escape.
            return folder;
        }
        // Reached when nothing on the path exists, not even its root.
        return null;
    }

    /// <summary>
    /// Not a FormatException, so Main can catch it separately, print Usage and exit with 0 instead
    /// of 2.
    /// </summary>
    public sealed class HelpRequested : Exception;
}
