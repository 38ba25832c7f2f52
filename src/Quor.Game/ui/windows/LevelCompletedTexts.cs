/*
 * Turns the win conditions of a level into one translated sentence. GetText classifies a single
 * goal with KindOf, finds the phrase for that kind, and asks ItemName for a name only if the
 * phrase has a placeholder. ItemName picks a key from the set, player or tile tables, and TileName
 * extends the key for drop goals. The result also depends on global state: the current map, the
 * tile type asset, the running game and the localisation table.
 */
using System.Globalization;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.Utils;

namespace QuorCasual.UI;

/// <summary>The kinds of goal a level-completed sentence is chosen by.</summary>
public enum LevelCompletedWinCondType { NONE = 0, SCORE = 1, VERSUS = 2, COLLECT = 3, DESTROY = 4, DROP = 5, ILLUMINABLE = 6, SEQUENCE = 7 }

public sealed record LevelCompletedPhraseByWinCondConfig(LevelCompletedWinCondType winCondType, string phrase);

public sealed record LevelCompletedNameByWinCondConfig(LevelCompletedWinCondType winCondType, string name);

public sealed record LevelCompletedNameByTileTypeConfig(int tileType, string name);

public sealed record LevelCompletedNameByPlayerKeyConfig(string playerKey, string name);

/// <summary>
/// The one sentence that names what a won level achieved, built from its win conditions and four tables (phrases
/// per kind of goal, names of goal sets, names per tile type, names per versus player). Keys from the tables are
/// lower-cased before they are translated; a missing piece gives the generic phrase.
/// </summary>
public sealed class LevelCompletedTextController : Component
{
    /// <summary>
    /// Must stay in lower case, because GetText lower-cases the current map's name before
    /// comparing.
    /// </summary>
    public const string ANNIVERSARY_MAP = "40_anniversary_ulmarin";
    public const string PHRASE_DESTROY = "levelcompleted_wincond_phrase_destroy";
    public const string PHRASE_ILLUMINABLE = "levelcompleted_wincond_phrase_illuminable";
    public const string ANNIVERSARY_TILE = "levelcompleted_tilename_{0}_holo-layer_1";

    /// <summary>
    /// Unlike the keys from the tables, this one is looked up exactly as written, without
    /// lower-casing.
    /// </summary>
    public string genericWinCondPhrase = "levelcompleted_wincond_phrase_generic";

    /// <summary>
    /// ILLUMINABLE has no entry because GetText handles that goal before it reads this table. A
    /// kind without an entry gets the generic phrase.
    /// </summary>
    public LevelCompletedPhraseByWinCondConfig[] singleWinConditionPhraseConfig =
    {
        new(LevelCompletedWinCondType.SCORE, "levelcompleted_wincond_phrase_score"),
        new(LevelCompletedWinCondType.VERSUS, "levelcompleted_wincond_phrase_versus"),
        new(LevelCompletedWinCondType.COLLECT, "levelcompleted_wincond_phrase_collect"),
        new(LevelCompletedWinCondType.DESTROY, PHRASE_DESTROY),
        new(LevelCompletedWinCondType.DROP, "levelcompleted_wincond_phrase_drop"),
        new(LevelCompletedWinCondType.SEQUENCE, "levelcompleted_wincond_phrase_sequence"),
    };

    public LevelCompletedNameByWinCondConfig[] setNameForWinConditionGoalConfig =
    {
        new(LevelCompletedWinCondType.COLLECT, "levelcompleted_setname_collect"),
        new(LevelCompletedWinCondType.DESTROY, "levelcompleted_setname_destroy"),
        new(LevelCompletedWinCondType.DROP, "levelcompleted_setname_drop"),
    };

    /// <summary>
    /// Matched by equality with a goal's tileType, first match first. Outside drop goals, a type
    /// that is not listed has no name, and a phrase that needs one falls back to the generic
    /// sentence.
    /// </summary>
    public LevelCompletedNameByTileTypeConfig[] tilesNamesConfig =
    {
        new(0, "levelcompleted_tilename_gems"),
        new(7, "levelcompleted_tilename_drop"),
        new(8, "levelcompleted_tilename_metalgemblocker"),
        new(9, "levelcompleted_tilename_growerregenerable"),
        new(17, "levelcompleted_tilename_blocker"),
        new(18, "levelcompleted_tilename_metalblocker"),
        new(20, "levelcompleted_tilename_surpriseblocker"),
        new(21, "levelcompleted_tilename_blockergrower"),
        new(22, "levelcompleted_tilename_regenerablesand"),
    };

    /// <summary>
    /// The key is compared with the versus goal's player02Key, case included.
    /// </summary>
    public LevelCompletedNameByPlayerKeyConfig[] playerKeysNamesConfig =
    {
        new("Zuffin", "levelcompleted_playername_zuffin"),
    };

    /// <summary>Nothing to prepare: the tables are set on the scene object.</summary>
    public void InitComponent() { }

    /// <summary>
    /// The first matching arm wins, so a goal type that derives from another listed type must stand
    /// above it. WinIlluminablesOn is not listed and gives NONE.
    /// </summary>
    public static LevelCompletedWinCondType KindOf(AbstractWinCondition? goal) => goal switch
    {
        QuorWinScore => LevelCompletedWinCondType.SCORE,
        QuorBattleModeWinCondition => LevelCompletedWinCondType.VERSUS,
        QuorDropWinCondition => LevelCompletedWinCondType.DROP,
        WinCollectTiles => LevelCompletedWinCondType.COLLECT,
        WinDestroyTiles => LevelCompletedWinCondType.DESTROY,
        SequenceWinCondition => LevelCompletedWinCondType.SEQUENCE,
        _ => LevelCompletedWinCondType.NONE,
    };

    /// <summary>The sentence for the win conditions; none for no list, the generic phrase for an empty one.</summary>
    public string? GetText(IReadOnlyList<AbstractWinCondition>? winConditions)
    {
        if (winConditions == null) return null;
        // Several goals get the generic phrase as well as none, since a sentence can name only
        // one.
        if (winConditions.Count != 1) return Generic();
        var goal = winConditions[0];
        // Comes before KindOf, which would give NONE and so the generic phrase. On the anniversary
        // map the goal is worded as destroying a tile instead.
        if (goal is WinIlluminablesOn)
        {
            var map = SaveGame.QuorMemoryCard.CurrentMap.ToLowerInvariant();
            if (map != ANNIVERSARY_MAP) return Translate(PHRASE_ILLUMINABLE);
            var tile = Table.GetFormatted(ANNIVERSARY_TILE, map);
            return Table.GetFormatted(PHRASE_DESTROY, tile);
        }
        var kind = KindOf(goal);
        string? phraseKey = null;
        // There is no break, so the last entry for a kind wins, whereas the name tables below use
        // the first.
        foreach (var entry in singleWinConditionPhraseConfig)
            if (kind != LevelCompletedWinCondType.NONE && entry.winCondType == kind) phraseKey = entry.phrase;
        if (string.IsNullOrEmpty(phraseKey)) return Generic();
        var phrase = Translate(phraseKey.ToLowerInvariant());
        // A phrase without a placeholder is complete, so a missing item name cannot turn it into
        // the generic one.
        if (!phrase.Contains('{')) return phrase;
        var name = ItemName(goal, kind);
        if (string.IsNullOrEmpty(name)) return Generic();
        // Only one argument is supplied: a translation that uses {1} or higher makes string.Format
        // throw.
        return string.Format(CultureInfo.CurrentCulture, phrase, name);
    }

    /// <summary>The translated name of what a goal asks for: the set name for several tile goals, else the player's or the tile's name.</summary>
    public string? ItemName(AbstractWinCondition goal, LevelCompletedWinCondType kind)
    {
        var tileGoals = goal switch
        {
            WinCollectTiles collect => collect.destroyTiles,
            WinDestroyTiles destroy => destroy.destroyTiles,
            _ => null,
        };
        // A goal without a tile list counts as 1 and can reach the versus branch. An empty list
        // counts as 0, matches no tile branch and ends in null. Two collected tile types count as
        // 2 and give "levelcompleted_setname_collect".
        var count = tileGoals?.Length ?? 1;
        string? key = null;
        if (count > 1)
        {
            foreach (var entry in setNameForWinConditionGoalConfig)
                if (entry.winCondType == kind)
                {
                    key = entry.name;
                    break;
                }
        }
        else if (goal is QuorBattleModeWinCondition versus)
        {
            foreach (var entry in playerKeysNamesConfig)
                if (entry.playerKey == versus.player02Key)
                {
                    key = entry.name;
                    break;
                }
        }
        else if (tileGoals is { Length: > 0 })
        {
            // Only the single tile's type matters here. A drop goal gets this far only if it is
            // also a WinCollectTiles or WinDestroyTiles, as other goals have no tile list.
            key = TileName(tileGoals[0].tileType, kind);
        }
        return string.IsNullOrEmpty(key) ? null : Translate(key.ToLowerInvariant());
    }

    /// <summary>The name key of a tile type; a drop goal's carries "_map_typename_variant".</summary>
    public string? TileName(int tileType, LevelCompletedWinCondType kind)
    {
        string? name = null;
        foreach (var entry in tilesNamesConfig)
            if (entry.tileType == tileType)
            {
                name = entry.name;
                break;
            }
        if (kind != LevelCompletedWinCondType.DROP) return name;
        // A drop goal's key is never null, even for a type without a table entry.
        return (name ?? "") + DropSuffix(tileType);
    }

    private static string DropSuffix(int tileType)
    {
        // Lower-cased with the invariant culture, so the key comes out the same under every system
        // language.
        var map = SaveGame.QuorMemoryCard.CurrentMap.ToLowerInvariant();
        var types = QuorManager.IsInstanceValid ? QuorManager.Instance?.tileTypeAsset : null;
        // Without the asset, or with an index outside its names, the number stands in for the type
        // name. Without a running game the variant is 1, so type 7 then ends in "_7_1".
        var typeName = types != null && tileType >= 0 && tileType < types.GetNames().Count ? types.GetNameByIndex(tileType) : tileType.ToString(CultureInfo.InvariantCulture);
        var variant = QuorGame.IsInstanceValid && QuorGame.Instance is { } game ? game.GetVariant(tileType) : 1;
        return "_" + map + "_" + typeName.ToLowerInvariant() + "_" + variant.ToString(CultureInfo.InvariantCulture);
    }

    private string Generic() => Translate(genericWinCondPhrase);

    /// <summary>
    /// Fetched on each use rather than cached, with the built-in table when LocalizedTexts has
    /// none.
    /// </summary>
    private static Localization Table => LocalizedTexts.Table() ?? LocalizedTexts.BuiltInTable;

    private static string Translate(string key) => Table.Get(key);
}
