/*
 * Builds the flying tile object from code and runs its single flight. RegisterTemplate puts the
 * template in the resource library, and Execute, called on an instance, sets the picture and start
 * position and looks up the mission's entry. With or without a flight, Execute ends in Finish,
 * which destroys the object, so an instance serves one call.
 */
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.UI;
using QuorCasual.UI.PopUps;

namespace QuorCasual.RewardsSystem
{
    /// <summary>
    /// Stand-in: the visual of collected mission tiles. The tile's picture flies on the window canvas from the bottom
    /// of the screen into the mission's entry of the missions pop-up in <see cref="timeToReach"/> seconds, then tells
    /// its listeners and goes.
    /// </summary>
    [StandIn(StandInOwner.REWARDS)]
    public sealed class CollectTilesReward : Component
    {
        public const string TEMPLATE_PATH = "Game/Missions/CollectTilesReward";

        public float timeToReach = 1f;

        public static event Action<CollectTilesReward>? OnFinishedMovement;

        /// <summary>
        /// The event is static and would keep its subscribers after their objects are gone, so a
        /// reset to null is registered.
        /// </summary>
        static CollectTilesReward() => TamblinGames.Core.Utils.StaticStateRegistry.Register(static () => OnFinishedMovement = null);

        public static void RegisterTemplate()
        {
            // Makes repeated calls harmless: the first registration under this path stays.
            if (Quor.Engine.Assets.ResourceLibrary.Exists(TEMPLATE_PATH)) return;
            Quor.Engine.Assets.ResourceLibrary.Register(TEMPLATE_PATH, new ObjectTemplate("CollectTilesReward", root =>
            {
                var rt = root.Add<RectTransform>();
                rt.SizeDelta = new Vector2(150, 150);
                root.Add<Image>().RaycastTarget = false;
                root.Add<CollectTilesReward>();
            }));
        }

        public void Execute(string tileTextureName, string missionId, int initNodelevelNumber)
        {
            var image = Get<Image>();
            if (image != null) image.Sprite = GameArt.Get(MissionArt.PicturePath(MissionArt.LookName(AtlasLoader.CleanSpriteName(tileTextureName))));
            var rect = Get<RectTransform>();
            // Must precede MoveTo, which starts from the current position.
            if (rect != null) rect.AnchoredPosition = new Vector2(0, -700);
            var popup = WindowManager.Instance?.GetActiveWindow(WindowId.MissionsPopup)?.WindowLogic as MissionsPopupWindowLogic;
            // Zero doubles as "no target", covering both a missing pop-up and an entry without a
            // position.
            var target = popup?.GetMissionButtonCollectTileTargetPosition(missionId) ?? Vector3.Zero;
            if (popup == null || target == Vector3.Zero)
            {
                Finish();
                return;
            }
            Transform.MoveTo(target, timeToReach).WithEase(Ease.InCubic).OnComplete(Finish);
        }

        private void Finish()
        {
            // Raised before Destroy, so listeners get the instance before its removal is
            // requested.
            OnFinishedMovement?.Invoke(this);
            SceneObject.Destroy();
        }
    }
}
