using Core.Json.Levels.CharactersSerializer;
using Core.Json.Levels.WinConditionsSerializer;
using QuorCasual.blackBoard;

namespace Core.Json.Levels;

/// <summary>
/// One board of a level as the catalogue describes it: background and colour, board characters, scripted
/// characters, goals per difficulty tier (objective class name to serializer, in document order) and tutorials.
/// Not the board engine's grid of the same short name.
/// </summary>
public class BoardData
{
    public string boardBackground = "";
    public string boardColor = "";

    /// <summary>The family of special-tile effects the board's special tiles and combinations carry.</summary>
    public QuorCasual.Game.Effects.EffectFamily effectFamily = QuorCasual.Game.Effects.EffectFamily.Game;
    public List<AbstractCharacterSerializer> characters = new();
    public List<string> charactersV2 = new();
    public OrderedDictionary<string, AbstractWinConditionSerializer> objectives = new(StringComparer.Ordinal);
    public OrderedDictionary<string, AbstractWinConditionSerializer> objectivesExpert = new(StringComparer.Ordinal);
    public OrderedDictionary<string, AbstractWinConditionSerializer> objectivesMaster = new(StringComparer.Ordinal);
    public List<LevelTutorialData> tutorials = new();
    public List<CharacterTemplate> charactersTemplate = new();

    /// <summary>The goals of the difficulty being played; the normal goals (logged) when there is no blackboard.</summary>
    public OrderedDictionary<string, AbstractWinConditionSerializer> Objectives
    {
        get
        {
            if (BlackBoard.IsInstanceValid && BlackBoard.Instance is { } board) return GetObjectivesByDifficulty((int)board.Difficulty);
            Debug.LogError("[LevelsJson] Blackboard not instanced. Retrieving objectives normal difficulty.");
            return objectives;
        }
    }

    public OrderedDictionary<string, AbstractWinConditionSerializer> GetObjectivesByDifficulty(int difficulty)
    {
        switch (difficulty)
        {
            case 2: return objectivesMaster;
            case 1: return objectivesExpert;
            case 0: return objectives;
            default:
                Debug.LogError("[LevelsJson] Difficulty not defined");
                return objectives;
        }
    }

    public BoardData Clone() => (BoardData)MemberwiseClone();
}

/// <summary>A tutorial of the catalogue; the names list, pop-up index and last-saved fields belong to the editing tools.</summary>
public abstract class TutorialDataAbstract
{
    public const string TUTORIALS_BUNDLE_PATH = "/Data/Assets Bundles Data/Tutorials/";
    public const string TUTORIALS_IN_BUILD_PATH = "/Data/InBuild/Tutorials/";

    public string? prefab;
    public string? groupId;
    public string? chapter;
    public string[]? tutorialPrefabNames;
    public int tutorialPrefabPopUpIndex = -1;
    public string? lastSavedGroupId;

    public virtual object Clone() => MemberwiseClone();
}

/// <summary>A tutorial shown on a board, for one difficulty tier (0 normal, 1 expert, 2 master).</summary>
public class LevelTutorialData : TutorialDataAbstract
{
    public int difficulty;
}

/// <summary>A tutorial shown on the map before a level or after it is won.</summary>
public class MapTutorialData : TutorialDataAbstract
{
    public int difficulty = -1;
    public int level;
    public int lastSavedDifficulty;
    public int lastSavedLevel;
    public string? lastSavedChapter;
}
