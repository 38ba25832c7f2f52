using System.Globalization;
using System.Numerics;
using System.Text;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.Scenes;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Menu.Loading;
using QuorCasual.UI;
using TamblinGames.Core.Utils;

/// <summary>
/// The board scene "3_Game" as built in code: the board camera, the engine manager with its parts and the level
/// loader, the world layout's parent (the layout brings the sky), the message line for a level that cannot be
/// loaded and the scene's owner <see cref="QuorGame"/> (added last, so its start sees the whole scene). Also the
/// program option that opens a level directly, and the HUD scene "Game UI" (<see cref="GameUiTemplate"/>).
/// </summary>
public static class QuorBoardScene
{
    public const string GAME_SCENE = "3_Game";
    public const string GAME_UI_SCENE = "Game UI";
    public const string LEVEL_OPTION = "level";
    public const float FAILURE_MESSAGE_SECONDS = 3f;
    public const float CAMERA_SIZE = 8.4f;
    public const string CAMERA_RIG = "Board Camera Rig";

    /// <summary>The window shape the board scene is laid out for (portrait 9:16); other shapes realign to it.</summary>
    public const float PORTRAIT_REFERENCE_ASPECT = 0.5625f;
    /// <summary>How far below the view's middle the board's centre sits, leaving the HUD's bars room above it.</summary>
    public const float BOARD_DROP = 0.6f;

    private static string? previousScene;
    private static string? lastScreen;

    static QuorBoardScene() => StaticStateRegistry.Register(() => previousScene = lastScreen = null);

    /// <summary>The scene to go back to when the board scene is left without a result.</summary>
    public static string? PreviousScene => previousScene;

    /// <summary>Registers "3_Game" and the HUD scene "Game UI" (each unless already registered) and follows scene changes.</summary>
    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(GAME_SCENE)) world.Scenes.Register(GAME_SCENE, BuildScene);
        if (!world.Scenes.IsRegistered(GAME_UI_SCENE)) world.Scenes.Register(GAME_UI_SCENE, GameUiTemplate.Build);
        QuorCasual.UI.GameScreenWindows.Install();
        QuorCasual.UI.LevelWindows.Install();
        world.Scenes.ActiveSceneChanged -= TrackPrevious;
        world.Scenes.ActiveSceneChanged += TrackPrevious;
    }

    /// <summary>
    /// Remembers the last scene that is a screen of its own: not the board, its HUD, the loading screen's empty
    /// scene or the start-up's permissions and splash scenes. Entering the board takes it as the scene to go back to.
    /// </summary>
    private static void TrackPrevious(Scene old, Scene now)
    {
        if (now.Name == GAME_SCENE)
        {
            if (old.Name != GAME_SCENE) previousScene = lastScreen;
            return;
        }
        if (now.Name.Length > 0 && now.Name is not (GAME_UI_SCENE or QuorManager.GAME_EMPTY or QuorManager.PERMISSIONS_SCENE or QuorManager.SPLASH_SCENE))
            lastScreen = now.Name;
    }


    /// <summary>Builds the board scene's objects; <see cref="QuorGame"/> comes last.</summary>
    public static void BuildScene(Scene scene)
    {
        GameArt.EnsureBuilt();
        BoardTemplates.RegisterAll();
        BoardRegistries.RegisterResources();
        QuorLevelLoader.RegisterResources();

        // The board camera stands in the frame of the active board (cell (0, 0) at the rig's origin), where the
        // camera resizer fits it to the board and the window's shape.
        var rig = new SceneObject(CAMERA_RIG);
        var cam = new SceneObject("Board Camera", rig.Transform).Add<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.OrthographicSize = CAMERA_SIZE;
        // The world layout's cameras draw the sky and ground before it and its planes after it.
        cam.ClearFlags = CameraClearFlags.DepthOnly;
        cam.CullingMask = ~GameLayers.WORLD_MASK;

        SortingLayers.Set("Background", BoardTemplates.BOARD_LAYER, BoardTemplates.BORDER_LAYER, BoardTemplates.TILES_LAYER,
            "TileFront", BoardTemplates.TILE_PARTICLES_LAYER, "Effects");
        var manager = BoardEngineTemplate.Build<QuorLevelLoader>();
        manager.gameCamera = cam.SceneObject;
        // The crystal bombs' target search: made before the level loads, so it hears the first board's set-up and
        // the level's features find it as they start.
        new SceneObject(nameof(AISearchController)).Add<AISearchController>();
        var resizer = manager.SceneObject.Add<ResizeCamera>();
        resizer.myCameras = new Camera?[] { cam };
        manager.resizeCamera = resizer;
        var world = new SceneObject("World Representation");
        var message = new SceneObject("Board Message").Add<BoardMessage>();
        message.Transform.LocalPosition = new Vector3(0, CAMERA_SIZE - 1.3f, 0);
        // The message line keeps to the top edge whatever the window's shape.
        var align = message.SceneObject.Add<Match3BoardAlign>();
        align.renderCamera = cam;
        align.referenceAspectV = PORTRAIT_REFERENCE_ASPECT;
        align.alignV = Match3BoardAlign.AlignType.Top;
        align.alignH = Match3BoardAlign.AlignType.Top;
        cam.SceneObject.Add<RenderCameraFade>();

        // A press on a control of the HUD or of a pop-up is never a touch on the board below it.
        new SceneObject(nameof(TamblinInputManager)).Add<TamblinInputManager>().uiControlsHoldTouches = true;
        // Made before the game starts its level, so it sees the level's moments.
        TutorialBoardTemplate.Build();
        var owner = new SceneObject("QuorGame");
        owner.Add<InOutHorizontalBoardGame>();
        var flow = owner.Add<GameFlowLogic>();
        flow.levelDirector = owner.Add<CharactersDirector>();
        owner.Add<QuorFastForward>();
        var texts = owner.Add<LevelCompletedTextController>();
        var game = owner.Add<QuorGame>();
        game.Logic = flow;
        game.levelCompletedTextController = texts;
        game.match3Configuration = manager.configuration;
        game.worldRepresentation = world.Transform;
        game.ortographicCamera = cam;
        game.renderBoardCamera = cam;
        game.perspectiveCamera = BombEffectTemplates.AddPerspectiveCamera(cam);
        QuorCasual.DevTools.AutoplayDriver.AttachFromOptions(owner);
        if (QuorCasual.DevTools.DevToolsRunner.IsDevelopmentRun) game.gameCheatController = owner.Add<QuorCasual.DevTools.GameCheatsController>();
    }

    /// <summary>Loads the HUD scene beside the board: over a few frames, or else built at the start of the next frame.</summary>
    public static void LoadGameUi(bool overFrames)
    {
        var scenes = World.Current.Scenes;
        if (!scenes.IsRegistered(GAME_UI_SCENE)) Debug.LogError("[QuorGame] The HUD scene \"" + GAME_UI_SCENE + "\" is not registered");
        else if (overFrames) scenes.LoadAsync(GAME_UI_SCENE, LoadMode.Additive);
        else scenes.Load(GAME_UI_SCENE, LoadMode.Additive);
    }

    /// <summary>Shows a message on the board scene's message line.</summary>
    public static void ShowMessage(string message)
    {
        var line = World.Current.FindFirst<BoardMessage>();
        if (line != null) line.ShowMessage(message);
    }

    /// <summary>
    /// Centres the active board's grid on the scene's origin, a little below it, where the board camera stood before
    /// it was fitted; the camera's rig moves with the boards, so the fit frames them as before.
    /// </summary>
    public static void CentreBoard()
    {
        var manager = BoardEngineLinks.Manager;
        var container = manager?.boardVisualContainer;
        var renderer = manager?.BoardRenderer as Match3BoardRenderer;
        var grid = renderer?.boardData;
        if (container == null || renderer == null || grid == null) return;
        container.LocalPosition = new Vector3(-(grid.numColumns - 1) * renderer.horizontalTileDistance * 0.5f,
            (grid.numRows - 1) * renderer.verticalTileDistance * 0.5f - BOARD_DROP, 0f);
        if (manager!.gameCamera?.Transform.Parent is { } rig && rig.Owner.Name == CAMERA_RIG) rig.Position = container.Position;
    }

    /// <summary>Back to the screen the board scene was opened from; home when it was opened directly (from the command line).</summary>
    public static void LeaveToPreviousScene()
    {
        var scenes = World.Current.Scenes;
        var target = previousScene is { } p && scenes.IsRegistered(p) ? p : QuorManager.MAIN_SCENE;
        LoadingScreen.LoadScene(target, ScreenOrientation.Portrait, 0, false, true);
    }

    // ---- Opening a level from the command line ----

    /// <summary>
    /// Reads "chapter:number[:tier]" (tier 1 to 3, or Normal, Expert, Master, Min). Answers false with a reason when
    /// the text does not name a level.
    /// </summary>
    public static bool TryParseLevel(string text, out string chapter, out int number, out DifficultEnum tier, out string error)
    {
        chapter = "";
        number = 0;
        tier = DifficultEnum.Normal;
        error = "";
        var parts = text.Split(':');
        if (parts.Length is < 2 or > 3 || parts[0].Trim().Length == 0)
        {
            error = "--level needs \"<chapter>:<number>[:<tier>]\", not '" + text + "'";
            return false;
        }
        chapter = parts[0].Trim();
        var digits = parts[1].Trim();
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1)
        {
            var tooLarge = digits.Length > 0 && digits.All(char.IsAsciiDigit) && digits.TrimStart('0').Length > 0;
            error = tooLarge
                ? "--level needs a level number from 1 to " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ", not '" + parts[1] + "'"
                : "--level needs a level number of at least 1, not '" + parts[1] + "'";
            return false;
        }
        if (parts.Length == 3 && !TryParseTier(parts[2].Trim(), out tier))
        {
            error = "--level needs a tier of 1, 2 or 3 (or Normal, Expert, Master, Min), not '" + parts[2] + "'";
            return false;
        }
        return true;
    }

    private static bool TryParseTier(string text, out DifficultEnum tier)
    {
        tier = DifficultEnum.Normal;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            if (n is < 1 or > 3) return false;
            tier = (DifficultEnum)(n - 1);
            return true;
        }
        return Enum.TryParse(text, ignoreCase: true, out tier) && Enum.IsDefined(tier) && !int.TryParse(text, out _);
    }

    /// <summary>Opens the board scene on the level in the play context through the loading screen.</summary>
    public static void OpenPreparedLevel() =>
        BlackBoard.isLoadingLevel = LoadingScreen.LoadScene(GAME_SCENE, ScreenOrientation.Portrait, -1, false, true);

    /// <summary>Writes the level into the play context as a level button does.</summary>
    public static void FillPlayContext(string chapter, int number, DifficultEnum tier)
    {
        var context = BlackBoard.Instance ?? throw new InvalidOperationException("no play context");
        context.chapterName = chapter;
        context.LevelNumber = number;
        context.Difficulty = tier;
        context.Level = null;
        context.isRestart = false;
    }

    /// <summary>With the program option "level", fills the play context for the board scene; answers whether it did.</summary>
    public static bool PrepareLevelFromOptions()
    {
        if (!EngineServices.Options.TryGetValue(LEVEL_OPTION, out var text)) return false;
        if (!TryParseLevel(text, out var chapter, out var number, out var tier, out var error))
        {
            Debug.LogError("[QuorGame] " + error);
            return false;
        }
        FillPlayContext(chapter, number, tier);
        Quor.Engine.Diagnostics.EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[QuorGame] Opening level {0} of {1} at tier {2}", number, chapter, tier));
        return true;
    }
}

/// <summary>
/// The board scene's message line: a world text above the board that shows why a level could not be loaded, each
/// line wrapped to the width of the view.
/// </summary>
public sealed class BoardMessage : Component
{
    /// <summary>A glyph's advance as a share of the font size, taken wide so wrapped lines always fit.</summary>
    private const float GLYPH_WIDTH_EM = 0.6f;

    public TextRenderer? label;

    protected override void OnCreate()
    {
        label = new SceneObject("Label", Transform).Add<TextRenderer>();
        label.FontSize = 32;
        label.CharacterSize = 0.014f;
        label.Color = new Color(0.92f, 0.96f, 1f);
        label.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
        Match3Logic.OnLevelLoaded += QuorBoardScene.CentreBoard;
    }

    protected override void OnDestroy() => Match3Logic.OnLevelLoaded -= QuorBoardScene.CentreBoard;

    public void ShowMessage(string text)
    {
        if (label != null) label.Text = Wrap(text, MessageColumns());
    }

    /// <summary>How many characters of the label fit across the board camera's view, a margin kept.</summary>
    private int MessageColumns()
    {
        var screen = EngineServices.Screen;
        var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 0.5625f;
        var viewWidth = QuorBoardScene.CAMERA_SIZE * 2f * aspect * 0.9f;
        var glyphWidth = (label?.FontSize ?? 32f) * (label?.CharacterSize ?? 0.014f) * GLYPH_WIDTH_EM;
        return Math.Max(8, (int)(viewWidth / glyphWidth));
    }

    /// <summary>Breaks each line of the text at spaces so no line is longer than the columns (a longer word is cut).</summary>
    public static string Wrap(string text, int columns)
    {
        var result = new StringBuilder(text.Length + 8);
        foreach (var line in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var width = 0;
            foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                for (var start = 0; start < word.Length; start += columns)
                {
                    var piece = word.Substring(start, Math.Min(columns, word.Length - start));
                    if (width > 0 && width + 1 + piece.Length > columns)
                    {
                        result.Append('\n');
                        width = 0;
                    }
                    else if (width > 0)
                    {
                        result.Append(' ');
                        width++;
                    }
                    result.Append(piece);
                    width += piece.Length;
                }
            }
        }
        return result.ToString();
    }
}
