using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Json.Levels;
using LevelLayoutEditor.Data;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Game.Effects;
using QuorCasual.Game.WorldRepresentation.Layout;
using QuorCasual.RewardsSystem;
using QuorCasual.Utils;

/// <summary>
/// The board scene's level loader: turns the play context into a playable level. It reads the level's record from
/// the catalogue, builds the boards from the level's board layout document (the built-in template when no document
/// is stored), gives each board its background, colour, goals for the difficulty and moves, starts the level music,
/// and then places the world layout around the board.
/// A level whose boards cannot be built is reported through <see cref="LoadError"/> and <see cref="OnLevelLoadFailed"/>
/// and the loading stops there: nothing further is built.
/// </summary>
public class QuorLevelLoader : AbstractMatch3Loader
{
    public const string LEVEL_TEMPLATE_PATH = "Game/Puzzles/Levels/{0}/{1}";
    public const string BACKGROUNDS_PATH = "Game/Puzzles/Backgrounds/";
    public const string EMPTY_WORLD = WorldLayouts.EMPTY_WORLD;

    public string chapter = "";
    public int levelNumber;
    public AbstractLevel? _levelLoaded;
    public string bundle = "";
    public bool isAssetBundle;
    public int levelNumberToStart;

    /// <summary>Why the level did not load; none while it loads or once it has.</summary>
    public string? LoadError { get; private set; }

    /// <summary>The level could not be loaded; the text says why.</summary>
    public static event Action<string>? OnLevelLoadFailed;

    /// <summary>The level content built in code: the world layouts with their actors, and the cell backgrounds the records name.</summary>
    public static void RegisterResources()
    {
        WorldLayouts.RegisterResources();
        CharacterTemplates.RegisterResources();
        ScriptedCharacterResources.RegisterResources();
        foreach (var name in BuiltInBackgrounds)
            if (!ResourceLibrary.Exists(BACKGROUNDS_PATH + name)) ResourceLibrary.Register(BACKGROUNDS_PATH + name, BoardTemplates.Background);
    }

    /// <summary>The cell backgrounds the level records name; all drawn by the one background template.</summary>
    public static readonly string[] BuiltInBackgrounds = { "QuorBackgroundBeveled", "QuorBackground" };

    public override IEnumerator LoadLevel()
    {
        RegisterResources();
        var context = BlackBoard.Instance ?? throw new InvalidOperationException("QuorLevelLoader needs the play context (BlackBoard)");
        chapter = context.chapterName ?? "";
        levelNumber = context.LevelNumber;
        levelNumberToStart = context.LevelNumberToStart;
        LoadError = null;

        if (context.Level != null && context.Level.index != -1) _levelLoaded = context.Level;
        else
        {
            _levelLoaded = GetLevel();
            context.Level = _levelLoaded;
        }
        if (_levelLoaded == null)
        {
            // The board scene opened without a level (as "--scene 3_Game" alone does) has none to look up.
            Fail(levelNumber < 1 ? "No level was chosen to play"
                : string.Format(CultureInfo.InvariantCulture, "Level {0} of {1} is not in the level catalogue", levelNumber, chapter));
            yield break;
        }
        if (_levelLoaded.isHorizontalInOut) ChangeBoardBehaviourToHorizontal();

        try
        {
            LoadBoard();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("The boards of " + _levelLoaded.description + " could not be built: " + e.Message);
            yield break;
        }
        yield return StartRoutine(LoadLayout(false));
    }

    private void Fail(string message)
    {
        LoadError = message;
        Quor.Engine.Diagnostics.EngineLog.Error("[QuorLevelLoader] " + message);
        OnLevelLoadFailed?.Invoke(message);
    }

    /// <summary>The chapter's record decides the kind: an event level or a planet level at <c>levelNumber - 1</c>.</summary>
    public AbstractLevel? GetLevel() =>
        LevelDataController.TryLoadLevel(chapter, levelNumber - 1, out var level) ? level : null;

    public void ChangeBoardBehaviourToHorizontal()
    {
        centerToPosition = false;
        var quad = QuorGame.IsInstanceValid ? QuorGame.Instance?.quadRenderer : null;
        quad?.Material?.SetFloat("_Alpha", 1f);
    }

    /// <summary>Builds the level object and its boards; an error means the level cannot be played.</summary>
    public void LoadBoard()
    {
        var level = _levelLoaded ?? throw new InvalidOperationException("LoadBoard before the level record is read");
        var root = LevelLayoutFiles.BuildLevel(chapter, level.description);

        var container = BoardEngineLinks.Manager?.boardVisualContainer;
        if (container != null) root.SetParent(container.Owner, keepWorld: false);
        root.Transform.LocalPosition = Vector3.Zero;

        StartLevelMusic(level);

        var logic = BoardEngineLinks.Logic ?? throw new InvalidOperationException("LoadBoard needs the engine logic");
        var puzzle = level.puzzle ?? new List<Core.Json.Levels.BoardData>();
        var b = 0;
        var children = root.Transform.Children;
        for (var k = 0; k < children.Count; k++)
        {
            var board = children[k].Owner.Get<Board>();
            if (board == null) continue;
            board.levelPosition = b;
            var record = b < puzzle.Count ? puzzle[b] : null;
            if (record != null) LoadBackground(board, record);
            if (record is { effectFamily: not EffectFamily.Game }) EffectTemplates.EnsureSpecialTiles(board.GetInChildren<Match3BoardRenderer>(true), record.effectFamily);
            logic.multiLevels.Add(board.SceneObject);
            var goals = board.GetInChildren<MultipleWinConditions>(true);
            var moves = board.GetInChildren<LoseMoves>(true);
            if (goals != null)
            {
                goals.InitWinConditionList();
                var kids = goals.Transform.Children;
                for (var i = kids.Count - 1; i >= 0; i--) World.Current.DestroyImmediate(kids[i].Owner);
                var objectives = k < puzzle.Count ? puzzle[k].Objectives : null;
                if (objectives != null) LoadWinConditions(goals, objectives);
                LevelTemplates.AddBoardGoals(level.description, k, goals);
            }
            if (moves != null) LoadLoseConditions(moves, level);
            b++;
        }
        if (b == 0) throw new InvalidOperationException("the level \"" + level.description + "\" has no board");
        // The combination table follows the first board's family.
        if (puzzle.Count > 0 && puzzle[0].effectFamily != EffectFamily.Game) BoardEngineLinks.Manager?.triggersCombinedController?.UseFamily(puzzle[0].effectFamily);
        if (logic.multiLevels.Count > 0) logic.multiLevels[0].Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>"[X]" in the record's music key becomes a number from 1 to the record's quantity.</summary>
    public static string LevelMusicKey(AbstractLevel level)
    {
        var key = level.musicKey ?? "";
        var n = level.musicQuantity > 1 ? SharedRandom.Range(1, level.musicQuantity + 1) : 1;
        return key.Replace("[X]", n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level's flow keeps the music key and plays it; an empty key keeps the one it has.</summary>
    private static void StartLevelMusic(AbstractLevel level)
    {
        var key = LevelMusicKey(level);
        var flow = QuorGame.IsInstanceValid ? QuorGame.Instance?.Logic : null;
        if (flow == null)
        {
            if (key.Length > 0) AudioEventsBroadcaster.SendMusicEvent(key, EventOption.SWITCH, null);
            return;
        }
        flow.MusicKey = key;
        flow.ReproduceLevelMusicClip();
    }

    /// <summary>The board's cell background from its record, tinted with the chapter colour the configuration names.</summary>
    private static void LoadBackground(Board board, Core.Json.Levels.BoardData record)
    {
        var path = BACKGROUNDS_PATH + record.boardBackground;
        var template = ResourceLibrary.LoadTemplate(path);
        if (template == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to find BoardBackground resource [{0}]", record.boardBackground));
            return;
        }
        BoardTemplates.SetBackgroundColor(BoardColor(record.boardColor));
        board.OverrideBoardPieceBackgrounds(template);
    }

    /// <summary>The progression's colour of that name; white when none has it.</summary>
    public static Color BoardColor(string name)
    {
        var colors = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.progression.ProgressionData.backgroundColors : null;
        if (colors != null)
            foreach (var c in colors)
                if (c.name == name) return new Color(c.r, c.g, c.b, c.a);
        return new Color(1f, 1f, 1f, 1f);
    }

    /// <summary>Each objective, in document order, creates its goal under the container.</summary>
    public void LoadWinConditions(MultipleWinConditions multipleWinCondition, IEnumerable<KeyValuePair<string, Core.Json.Levels.WinConditionsSerializer.AbstractWinConditionSerializer>> objectives)
    {
        foreach (var objective in objectives)
            objective.Value.UpdateWinCondition(multipleWinCondition, LevelDataController.GameSprites);
    }

    /// <summary>The record's moves plus the offset of the difficulty being played (none at Min).</summary>
    public void LoadLoseConditions(LoseMoves loseCondition, AbstractLevel level)
    {
        loseCondition.StartMoves = StartMovesFor(level, BlackBoard.IsInstanceValid && BlackBoard.Instance is { } c ? c.Difficulty : DifficultEnum.Normal);
        loseCondition.RemainingMoves = loseCondition.StartMoves;
    }

    /// <summary>
    /// The tier's moves: the record's moves plus the tier's offset (none when not set). The sum is checked; one
    /// that overflows or comes to fewer than 1 move is logged and the level starts with its record's moves.
    /// </summary>
    public static int StartMovesFor(AbstractLevel level, DifficultEnum difficulty)
    {
        var offset = difficulty switch
        {
            DifficultEnum.Normal => level.movesOffsetEasy,
            DifficultEnum.Expert => level.movesOffsetMedium,
            DifficultEnum.Master => level.movesOffsetMaster,
            _ => 0,
        };
        if (offset == AbstractLevel.NOT_SET) offset = 0;
        int moves;
        try
        {
            moves = checked(level.movesToComplete + offset);
        }
        catch (OverflowException)
        {
            moves = 0;
        }
        if (moves >= 1) return moves;
        Quor.Engine.Diagnostics.EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
            "[QuorLevelLoader] {0} moves with the {1} offset {2} is no move count; the level starts with {3} moves", level.movesToComplete, difficulty, offset, Math.Max(1, level.movesToComplete)));
        return Math.Max(1, level.movesToComplete);
    }

    /// <summary>
    /// The world layout: the built-in "EmptyWorld" when a layout is already in the scene or in development;
    /// otherwise the level's layout from the chapter's bundle, or from the built-in resources when the configuration
    /// keeps that bundle built in. Its characters are loaded, then it initialises and is recorded as the game's layout.
    /// A layout that cannot be had is logged and "EmptyWorld" takes its place, so the level still starts.
    /// </summary>
    public IEnumerator LoadLayout(bool isDevelop)
    {
        var game = QuorGame.IsInstanceValid ? QuorGame.Instance : null;
        if (isDevelop || World.Current.FindFirst<BaseLayout>() != null)
        {
            var empty = ResourceLibrary.Instantiate(EMPTY_WORLD)?.Get<BaseLayout>();
            if (empty != null)
            {
                empty.Initialize();
                if (game != null) game.baseLayout = empty;
            }
            yield break;
        }
        bundle = "layouts/" + chapter.ToLowerInvariant();
        var prefab = _levelLoaded?.layoutPrefab ?? "";
        BaseLayout? layout = null;
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        if (bundles == null || !bundles.IsLayoutExcluded(bundle))
        {
            isAssetBundle = true;
            var delivered = false;
            ObjectTemplate? template = null;
            if (HalvaneUtils.Instance is { } utils) utils.GetAssetFromBundleAsync<ObjectTemplate>(bundle, prefab, t =>
            {
                template = t;
                delivered = true;
            });
            else delivered = true;
            while (!delivered) yield return null;
            if (template != null) layout = World.Current.Instantiate(template, null, Transform.Position, Transform.Rotation).Get<BaseLayout>();
        }
        else if (Utils.IsSafeName(prefab) && ResourceLibrary.LoadTemplate(prefab) is { } builtIn)
            layout = World.Current.Instantiate(builtIn, null, Transform.Position, Transform.Rotation).Get<BaseLayout>();
        if (layout == null)
        {
            Debug.LogError("[QuorLevelLoader] The world layout \"" + prefab + "\" of " + chapter + " could not be had from " + bundle + "; the level is played in \"" + EMPTY_WORLD + "\"");
            layout = ResourceLibrary.Instantiate(EMPTY_WORLD, null)?.Get<BaseLayout>();
            if (layout == null) yield break;
        }
        yield return StartRoutine(LoadCharacters(layout));
        layout.Initialize();
        if (game != null) game.baseLayout = layout;
    }

    /// <summary>The layout loads the characters of every board of the level.</summary>
    public IEnumerator LoadCharacters(BaseLayout baseLayout)
    {
        if (_levelLoaded != null) yield return StartRoutine(baseLayout.LoadNextCharacters(_levelLoaded, null));
    }

    /// <summary>Leaving the scene unloads the layout's bundle, unless it was built in or the level restarts.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!isAssetBundle || (BlackBoard.IsInstanceValid && BlackBoard.Instance is { isRestart: true })) return;
        AssetBundleDownloadManager.UnloadAssetBundle(bundle);
    }
}
