using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using QuorCasual.Game.WorldRepresentation.Layout;
using TamblinGames.Core.Utils;

/// <summary>
/// The scripted characters' built-in templates: the root "Character" that the world layout seats in a slot, and the
/// animators that character templates name by path ("ScriptedCharacters/" and a robot look), each loading its painted
/// robot model ("ScriptedCharacters/Painted/" and the look) with the model's anchor points.
/// </summary>
public static class ScriptedCharacterResources
{
    public const string MODELS_PATH = "ScriptedCharacters/";
    public const string PAINTED_PATH = "ScriptedCharacters/Painted/";
    public const float SCALE = 0.7f;
    public static readonly Vector3 UI_ANCHOR = new(0f, 1.45f, 0f);
    public static readonly Vector3 SPAWN_ANCHOR = new(0f, 0.35f, 0f);
    public static readonly string[] ModelLooks = { "T5K9", "V7LA" };
    public const string SHIP = "ScriptedCharacters/Drovik";
    public const string SHIP_TRAVELLER = "ScriptedCharacters/DrovikTraveller";
    public const string SHIP_SHOT = "ScriptedCharacters/DrovikShot";
    public const string SHIP_MODEL = PAINTED_PATH + "Drovik";

    /// <summary>The painted robot of each model: V7LA wears the green helper's paint.</summary>
    private static readonly Dictionary<string, string> Paint = new(StringComparer.Ordinal) { ["T5K9"] = "T5K9", ["V7LA"] = "Helper" };

    public static void RegisterResources()
    {
        GameArt.EnsureBuilt();
        GameLayers.EnsureNamed();
        if (!ResourceLibrary.Exists(BaseLayout.CHARACTER_TEMPLATE))
            ResourceLibrary.RegisterTemplate(BaseLayout.CHARACTER_TEMPLATE, root =>
            {
                root.Layer = GameLayers.FIRST_LAYER;
                root.Add<Character>();
            });
        foreach (var look in ModelLooks)
        {
            var l = look;
            if (!ResourceLibrary.Exists(MODELS_PATH + l)) ResourceLibrary.RegisterTemplate(MODELS_PATH + l, root => ScriptedCharacterLooks.BuildStampingRobot(root, l));
            if (!ResourceLibrary.Exists(PAINTED_PATH + l)) ResourceLibrary.RegisterTemplate(PAINTED_PATH + l, root => ScriptedCharacterLooks.BuildStampingModel(root, GameArt.RobotPath(Paint[l])));
        }
        if (!ResourceLibrary.Exists(SHIP_MODEL)) ResourceLibrary.RegisterTemplate(SHIP_MODEL, root => BuildModel(root, "T5K9"));
        if (!ResourceLibrary.Exists(SHIP)) ResourceLibrary.RegisterTemplate(SHIP, BuildShip);
        if (!ResourceLibrary.Exists(SHIP_TRAVELLER)) ResourceLibrary.RegisterTemplate(SHIP_TRAVELLER, root => Picture(root, GameArt.RobotPath("T5K9"), 0.5f));
        if (!ResourceLibrary.Exists(SHIP_SHOT)) ResourceLibrary.RegisterTemplate(SHIP_SHOT, root => Picture(root, GameArt.GemPath("Red"), 0.35f));
        ScriptedCharacterLooks.RegisterResources();
    }

    /// <summary>The fighter ship: the painted robot that flies in from the left edge over its target and out at the right.</summary>
    private static void BuildShip(SceneObject root)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var ship = root.Add<QuorCasual.Game.Characters.InGame.Controllers.Animators.DrovikAnimator>();
        ship.rendererPrefab = SHIP_MODEL;
        ship.travelAnim.travellerPrefabName = SHIP_TRAVELLER;
        ship.travelAnim.moveSpeed = 8f;
        ship.travelAnim.travelCoord = new TravelNodes { entryCoords = new ScreenCoords(-10f, 55f), exitCoords = new ScreenCoords(110f, 75f) };
        ship.shootAnim.shotPrefabName = SHIP_SHOT;
        ship.shootAnim.shotAnimSpeed = 12f;
    }

    private static void Picture(SceneObject root, string sprite, float scale)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var picture = new SceneObject("Picture", root.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        picture.Sprite = GameArt.Get(sprite);
        picture.SortingOrder = 20;
        picture.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The painted ship's robot with its anchor record: the counter over its head, its body and its hands.</summary>
    private static void BuildModel(SceneObject root, string look)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var figure = new SceneObject("Figure", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        var body = new SceneObject("Body", figure.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(GameArt.RobotPath(Paint[look]));
        body.SortingOrder = 2;
        figure.Transform.LocalScale = new Vector3(SCALE);
        var info = root.Add<RootInformation>();
        info.uiTransform = Anchor("UI Anchor", root, UI_ANCHOR);
        info.characterTransform = Anchor("Body Anchor", figure, Vector3.Zero);
        info.spawnTransform = Anchor("Spawn Anchor", figure, SPAWN_ANCHOR);
    }

    private static Transform Anchor(string name, SceneObject parent, Vector3 at)
    {
        var anchor = new SceneObject(name, parent.Transform) { Layer = GameLayers.FIRST_LAYER };
        anchor.Transform.LocalPosition = at;
        return anchor.Transform;
    }
}
