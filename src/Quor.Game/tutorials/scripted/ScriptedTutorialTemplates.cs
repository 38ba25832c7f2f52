using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;

/// <summary>
/// The scripted lessons the level templates carry, and their looks: the darkness laid over the board and the hand
/// miming a swap. The board controllers that start them are added to a level's board by <see cref="LevelTemplates"/>.
/// </summary>
public static class ScriptedTutorialTemplates
{
    public const int DARKNESS_ORDER = 50;

    /// <summary>A dark pane over the tiles' sorting layer, under every renderer lifted above it, far wider than any board around its origin.</summary>
    public static readonly ObjectTemplate Darkness = new("TutorialDarkness", o =>
    {
        var pane = new SceneObject("Pane", o.Transform);
        var sprite = pane.Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("Sprites/Board/White");
        sprite.Color = new Color(0f, 0f, 0.03f, 0.68f);
        sprite.SortingLayerName = BoardTemplates.TILES_LAYER;
        sprite.SortingOrder = DARKNESS_ORDER;
        // The white picture's pivot is at its bottom edge.
        pane.Transform.LocalScale = new Vector3(60f, 80f, 1f);
        pane.Transform.LocalPosition = new Vector3(0f, -40f, 0f);
    });

    private static SceneObject Hand(SceneObject parent)
    {
        var hand = new SceneObject("Hand", parent.Transform);
        var sprite = new SceneObject("Finger", hand.Transform).Add<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(TutorialHandTemplate.HAND_SPRITE);
        sprite.SortingLayerName = "Effects";
        sprite.SortingOrder = 200;
        sprite.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 0f);
        hand.SetActive(false);
        return hand;
    }

    /// <summary>After the first match: what matching does for the goal, until the player closes the pop-up.</summary>
    public static readonly ObjectTemplate FirstMatchInfo = new("TutorialInfo_FirstMatch", o =>
    {
        var info = o.Add<TutorialInfo>();
        info.launchOnStart = false;
        info.informativePopUpText = "tutorial_scripted_first_match";
        info.secInformativePopUpText = "tutorial_scripted_first_match_goal";
        info.autoCloseTime = 8f;
    });

    /// <summary>At the start of the game: the swap of the tile at (3,4) down into the row of (4,2) and (4,3).</summary>
    public static readonly ObjectTemplate SwapLesson = new("TutorialMatch_Swap", o =>
    {
        var lesson = o.Add<TutorialMatch>();
        lesson.informativePopUpText = "tutorial_scripted_swap";
        lesson.secInformativePopUpText = "";
        lesson.hasSecondTutorialPopUp = true;
        lesson.endTutorialPopUpText = "tutorial_scripted_swap_done";
        lesson.darknessTemplate = Darkness;
        lesson.helperHand = Hand(o);
        lesson.tutorialTiles.Add(new TutorialTile(4, 2));
        lesson.tutorialTiles.Add(new TutorialTile(4, 3));
        lesson.tutorialTileToMove = new TutorialTileToMove(3, 4, DirectionToMoveTile.Down);
        lesson.hasAutoCorrectNeighborTiles = true;
    });

    /// <summary>At the start of the game: the robot power-up, until it has been used.</summary>
    public static readonly ObjectTemplate PowerUpLesson = new("TutorialPowerUp_Robot", o =>
    {
        var lesson = o.Add<TutorialPowerUp>();
        lesson.informativePopUpText = "tutorial_scripted_powerup";
        lesson.secInformativePopUpText = "tutorial_scripted_powerup_hint";
        lesson.hasSecondTutorialPopUp = true;
        lesson.endTutorialPopUpText = "tutorial_scripted_powerup_done";
    });

    /// <summary>A board's trigger controller, on its own object, with one trigger of type T launching the template.</summary>
    public static T AddTrigger<T>(SceneObject controllers, ObjectTemplate tutorial, float delay) where T : AbstractTutorialTrigger, new()
    {
        var holder = controllers.FindChild("TutorialTriggers") ?? new SceneObject("TutorialTriggers", controllers.Transform);
        if (holder.Get<TutorialTriggerController>() == null) holder.Add<TutorialTriggerController>();
        var trigger = holder.Add<T>();
        trigger.tutorial = tutorial;
        trigger.delayTime = delay;
        return trigger;
    }

    /// <summary>A board's controller that starts the template's lesson with the game.</summary>
    public static TutorialController AddStartLesson(SceneObject controllers, ObjectTemplate tutorial)
    {
        var controller = new SceneObject("TutorialController", controllers.Transform).Add<TutorialController>();
        controller.tutorial = tutorial;
        return controller;
    }
}
