using TamblinGames.Core.Utils;
using QuorCasual.Game.WorldRepresentation.Layout;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The scripted characters' built-in templates: the root "Character" that the world layout seats in a slot, and the
/// models that character templates name by path ("ScriptedCharacters/" and a robot look), each a painted robot with
/// its animator.
/// </summary>
public static class ScriptedCharacterResources
{
    public const string MODELS_PATH = "ScriptedCharacters/";
    public const float SCALE = 0.7f;
    public static readonly string[] ModelLooks = { "T5K9", "V7LA" };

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
            if (!ResourceLibrary.Exists(MODELS_PATH + l)) ResourceLibrary.RegisterTemplate(MODELS_PATH + l, root => BuildModel(root, l));
        }
    }

    private static void BuildModel(SceneObject root, string look)
    {
        root.Layer = GameLayers.FIRST_LAYER;
        var figure = new SceneObject("Figure", root.Transform) { Layer = GameLayers.FIRST_LAYER };
        var body = new SceneObject("Body", figure.Transform) { Layer = GameLayers.FIRST_LAYER }.Add<SpriteRenderer>();
        body.Sprite = GameArt.Get(GameArt.RobotPath(look));
        body.SortingOrder = 2;
        figure.Transform.LocalScale = new Vector3(SCALE);
        var animator = root.Add<CharacterAnimator>();
        animator.figure = figure.Transform;
    }
}
