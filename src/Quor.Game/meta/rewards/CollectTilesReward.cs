/*
 * Flies one tile picture over the window canvas from a level node to a missions target, and
 * reports the end through a static event. RegisterTemplate must run before the templates are
 * loaded by path; Execute then works out both end points, creates the picture and starts the
 * tween. The tween's completion and both early exits meet in EndMovement, which schedules this
 * object's removal and raises the event. The picture is held in gameObjectInstance until OnDestroy
 * removes it.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;
using QuorCasual.UI.Windows;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// Collected mission tiles on the map: the tile's picture flies from the level node to the missions button or
/// into its mission's entry of the missions pop-up, then the listeners hear the end and the object goes a moment
/// later. A picture that cannot be shown ends the flight at once, so the missions view never waits for it.
/// </summary>
public sealed class CollectTilesReward : Component
{
    public enum ObjectType { PARTICLE = 0, SPRITE = 1 }

    public enum MovementMode { GO_TO_MISSIONS_BUTTON = 0, GO_TO_MISSION = 1 }

    public const string TEMPLATE_PATH = "Game/Missions/CollectTilesReward";
    public const string TILE_TEMPLATE_PATH = "Game/Missions/CollectTilesReward_Sprite";

    public ObjectTemplate? particlePrefab;
    public ObjectTemplate? spritePrefab;
    public ObjectType objectType = ObjectType.SPRITE;
    public MovementMode movementMode = MovementMode.GO_TO_MISSION;
    public float timeToReach = 1f;
    /// <summary>
    /// Counted from EndMovement, so it also applies when no picture could be flown.
    /// </summary>
    public float timeToDestroyAfterReach = 2f;
    public string sfxWhenReach = "";
    public Ease ease = Ease.InCubic;
    public SceneObject? gameObjectInstance;

    /// <summary>
    /// Static, so one subscription hears every instance, and a listener stays referenced until it
    /// unsubscribes; the argument tells which flight ended.
    /// </summary>
    public static event Action<CollectTilesReward>? OnFinishedMovement;

    /// <summary>The flight's template and the flying tile's: the tile picture on the window canvas.</summary>
    public static void RegisterTemplate()
    {
        if (!ResourceLibrary.Exists(TILE_TEMPLATE_PATH))
            ResourceLibrary.Register(TILE_TEMPLATE_PATH, new ObjectTemplate("CollectTile", static root =>
            {
                root.Add<RectTransform>().SizeDelta = new Vector2(150, 150);
                root.Add<Image>().RaycastTarget = false;
            }));
        if (ResourceLibrary.Exists(TEMPLATE_PATH)) return;
        ResourceLibrary.Register(TEMPLATE_PATH, new ObjectTemplate("CollectTilesReward", static root =>
        {
            root.Add<RectTransform>();
            // Only the sprite template is filled in here; with objectType set to PARTICLE, Execute
            // ends at once unless particlePrefab is assigned elsewhere.
            root.Add<CollectTilesReward>().spritePrefab = ResourceLibrary.LoadTemplate(TILE_TEMPLATE_PATH);
        }));
    }

    public void Execute(string tileTextureName, string missionId, int initNodelevelNumber)
    {
        // Level numbers count from 1 and buttons from 0: level 5 uses button 4. A number below 1
        // falls back to the blackboard's level.
        var number = initNodelevelNumber >= 1 ? initNodelevelNumber : BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 0 : 0;
        var node = RewardFlights.ButtonAt(number - 1);
        var start = node != null ? RewardFlights.InterfacePoint(node.Transform.Position) : Vector3.Zero;
        // Taking the start's Z keeps the whole flight at one depth.
        var end = Destination(missionId) with { Z = start.Z };
        var template = objectType == ObjectType.SPRITE ? spritePrefab : particlePrefab;
        if (template == null)
        {
            EndMovement();
            return;
        }
        gameObjectInstance = World.Current.Instantiate(template, RewardFlights.InterfaceLayer ?? Transform);
        gameObjectInstance.Transform.Position = start;
        // The level's own sprite is tried first, then the mission art under its look name.
        var sprite = LevelWindows.GameSprite(AtlasLoader.CleanSpriteName(tileTextureName) + ".png") ?? GameArt.Get(MissionArt.PicturePath(MissionArt.LookName(AtlasLoader.CleanSpriteName(tileTextureName))));
        var image = gameObjectInstance.GetInChildren<Image>(true);
        if (sprite == null || image == null)
        {
            // The instance already exists here without its picture; OnDestroy clears it later.
            EndMovement();
            return;
        }
        image.Sprite = sprite;
        // Half a unit sideways bends the path: from (0, 0) to (10, 4) the middle is (5.5, 2).
        var middle = (start + end) * 0.5f + new Vector3(0.5f, 0f, 0f);
        gameObjectInstance.Transform.MoveAlongPath(new[] { start, middle, end }, timeToReach).WithEase(ease).OnComplete(() =>
        {
            if (!string.IsNullOrEmpty(sfxWhenReach)) RewardFlights.Play(sfxWhenReach);
            EndMovement();
        });
    }

    private Vector3 Destination(string missionId)
    {
        // A missing window, view or icon gives the zero point, so the flight still runs and ends.
        if (movementMode == MovementMode.GO_TO_MISSIONS_BUTTON)
            return (RewardFlights.Windows?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator)?.missionsButtonIcon?.Transform.Position ?? Vector3.Zero;
        var popup = RewardFlights.Windows?.CurrentPopup?.WindowLogic as MissionsPopupWindowLogic;
        return popup?.GetMissionButtonCollectTileTargetPosition(missionId) ?? Vector3.Zero;
    }

    private void EndMovement()
    {
        SceneObject.Destroy(timeToDestroyAfterReach);
        OnFinishedMovement?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        // The picture normally hangs under the interface layer, not under this object, so it must
        // be destroyed explicitly.
        if (gameObjectInstance.IsAlive()) gameObjectInstance!.Destroy();
    }
}
