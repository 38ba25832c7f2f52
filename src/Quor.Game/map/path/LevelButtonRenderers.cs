using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;

namespace QuorCasual.Maps.Bases.Abstract
{
    /// <summary>
    /// The look of a map node, made from the node's visual template: it shows the node's state through its animator's
    /// triggers, takes taps through its sphere collider, draws the shown level number (the node's number plus the
    /// path's count of earlier chapters' nodes) and keeps the visual turned towards the map camera. The level button
    /// on the node's object drives it.
    /// </summary>
    public abstract class AbstractLevelButtonRenderer : Component
    {
        public Animator? animator;
        public NumberRenderer? levelIndexRenderer;
        public SphereCollider? buttonCollider;

        protected SceneObject? myObject;
        protected SceneObject? cameraObject;
        protected Vector3 lastCameraPosition = new(float.NaN);

        /// <summary>The camera position the visual last turned towards.</summary>
        public Vector3 LastCameraPosition => lastCameraPosition;

        /// <summary>The number shown: the node object's name (the visual's parent) read as a number, plus the earlier chapters' nodes.</summary>
        public int ShownNumber
        {
            get
            {
                var node = SceneObject.Parent;
                var number = node != null && int.TryParse(node.Name, out var n) ? n : 0;
                return number + (MapController.IsInstanceValid && MapController.Instance?.pathDrawer is { } drawer ? drawer.nodeNumberToStart : 0);
            }
        }

        public virtual void InitComponent()
        {
            myObject = SceneObject;
            cameraObject = Quor.Engine.Rendering.Camera.Main?.SceneObject;
            levelIndexRenderer?.SetValue(ShownNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        protected void Trigger(string name) => animator?.SetTrigger(name);

        protected void ShowNumber(bool shown)
        {
            if (levelIndexRenderer == null) return;
            if (shown) levelIndexRenderer.Activate();
            else levelIndexRenderer.Deactivate();
        }

        protected void SetCollider(bool on)
        {
            if (buttonCollider != null) buttonCollider.Enabled = on;
        }

        public virtual void Activate()
        {
            ShowNumber(true);
            SetCollider(true);
            Trigger("Active");
        }

        public virtual void DirectActivate()
        {
            ShowNumber(true);
            SetCollider(true);
            Trigger("DirectActive");
        }

        public virtual void Desactivate() => Trigger("Desactivate");

        public virtual void Unlock()
        {
            ShowNumber(true);
            SetCollider(true);
            Trigger("Unlock");
        }

        public virtual void Lock()
        {
            ShowNumber(false);
            SetCollider(false);
            Trigger("Lock");
        }

        public virtual void Enable() => SetCollider(true);

        public virtual void Disable() => SetCollider(false);

        public virtual void SetTier(int tierNumber) => StarsTrigger(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tier{0}", tierNumber));

        public virtual void SetAnimateTier(int tierNumber) => StarsTrigger(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AnimateTier{0}", tierNumber));

        /// <summary>
        /// The newest stars request wins: one still waiting (the node's animator has not run since) is dropped, so
        /// the stars of the start-up never override the flow's newer ones.
        /// </summary>
        private void StarsTrigger(string name)
        {
            if (animator == null) return;
            // The node has "Tier0".."Tier3" and "AnimateTier1".."AnimateTier3" (no stars have nothing to animate).
            for (var n = 0; n <= QuorCasual.Maps.MapNodeTemplates.MAX_TIERS; n++)
            {
                animator.ResetTrigger("Tier" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (n > 0) animator.ResetTrigger("AnimateTier" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            animator.SetTrigger(name);
        }

        public virtual void SetAsPurchasable() { }

        public virtual void ShowHard() { }

        public virtual bool HasTileToCollect() => false;

        public virtual void ShowTileToCollect(Sprite? sprite) { }

        /// <summary>
        /// Turns the visual to the camera when the camera's z moved by more than <paramref name="threshold"/> since
        /// the last turn (or at the first frame).
        /// </summary>
        protected void FaceCamera(float threshold)
        {
            if (!cameraObject.IsAlive()) cameraObject = Quor.Engine.Rendering.Camera.Main?.SceneObject;
            if (cameraObject == null) return;
            var at = cameraObject.Transform.Position;
            if (!float.IsNaN(lastCameraPosition.Z) && MathF.Abs(at.Z - lastCameraPosition.Z) <= threshold) return;
            // The visual's face is its back side (-z): pointing its forward away from the camera shows the face.
            Transform.LookAt(Transform.Position - (at - Transform.Position));
            lastCameraPosition = at;
        }
    }
}

namespace QuorCasual.Maps.Bases
{

    /// <summary>The look of a planet level node: the hard-level ribbon and the mission tile besides the common look.</summary>
    public sealed class PinLevelButtonRenderer : AbstractLevelButtonRenderer
    {
        public const float TURN_THRESHOLD = 0.1f;

        public Renderer? shadow;
        public SceneObject? hardRibbon;
        public SceneObject? tileToCollect;
        public SpriteRenderer? tileSpriteRenderer;
        private bool hasShadow;

        public override void InitComponent()
        {
            base.InitComponent();
            hasShadow = shadow != null;
        }

        protected override void OnUpdate()
        {
            if (hasShadow && shadow.IsAlive() && !shadow!.IsVisible) return;
            FaceCamera(TURN_THRESHOLD);
        }

        public override void ShowHard() => hardRibbon?.SetActive(true);

        public override bool HasTileToCollect() => tileToCollect != null && tileSpriteRenderer != null;

        public override void ShowTileToCollect(Sprite? sprite)
        {
            if (!HasTileToCollect()) return;
            tileToCollect!.SetActive(true);
            tileSpriteRenderer!.Sprite = sprite;
        }
    }

    /// <summary>The look of a gate node: its key counter and the purchasable look; it turns without a shadow test.</summary>
    public sealed class PinGateButtonRenderer : AbstractLevelButtonRenderer
    {
        public const float TURN_THRESHOLD = 0.1f;

        public SceneObject? hardRibbon;
        public SceneObject? barNumLock;
        public NumberProgressRenderer? textKeysRenderer;

        protected override void OnUpdate() => FaceCamera(TURN_THRESHOLD);

        public override void SetAsPurchasable() => Trigger("Purchasable");

        public override void ShowHard() => hardRibbon?.SetActive(true);
    }
}

namespace QuorCasual.Maps.Bases
{
    /// <summary>
    /// The look of an event level node: one tier (finished or not) and the coming-soon look of the level after the
    /// open dates; it turns to the camera (when <see cref="lookAtCamera"/>) while its shadow is on screen.
    /// </summary>
    public sealed class PinEventLevelButtonRenderer : AbstractLevelButtonRenderer
    {
        public Renderer? shadow;
        public bool lookAtCamera = true;
        public SceneObject? comingSoon;
        private bool hasShadow;

        public override void InitComponent()
        {
            base.InitComponent();
            hasShadow = shadow != null;
        }

        protected override void OnUpdate()
        {
            if (!lookAtCamera || (hasShadow && shadow.IsAlive() && !shadow!.IsVisible)) return;
            FaceCamera(0f);
        }

        /// <summary>A locked event node plays its lock cycle from a random point, so the nodes do not pulse together.</summary>
        public override void Lock()
        {
            ShowNumber(false);
            SetCollider(false);
            animator?.Play(MapNodeTemplates.LOCKED_STATE, 0, Quor.Engine.Maths.SharedRandom.Range(0f, 1f));
        }

        /// <summary>Tappable, but shown as not yet available.</summary>
        public void NotAvailable()
        {
            SetCollider(true);
            ShowNumber(false);
            comingSoon?.SetActive(true);
            Trigger("NotAvailable");
        }
    }

    /// <summary>
    /// The look of an event checkpoint node and the chest of its reward. The chest stands on the map's chest anchor of
    /// this node (the map chest position controller's anchor named with the shown number) and follows it every frame;
    /// its look shows the node's tier: closed at tier 0, opened from tier 1, jumping when a tier is won.
    /// </summary>
    public sealed class PinEventCheckpointLevelButtonRenderer : AbstractLevelButtonRenderer
    {
        public Renderer? shadow;
        public bool lookAtCamera = true;
        public Transform? rewardTransform;
        public Animator? animatorChest;
        private bool hasShadow;
        private Transform? chestAnchor;

        /// <summary>The map anchor the chest follows, once found.</summary>
        public Transform? ChestAnchor => chestAnchor;

        public override void InitComponent()
        {
            base.InitComponent();
            hasShadow = shadow != null;
            CheckMapChestPositionController();
        }

        protected override void OnUpdate()
        {
            if (chestAnchor != null && rewardTransform != null) rewardTransform.Position = chestAnchor.Position;
            if (!lookAtCamera || (hasShadow && shadow.IsAlive() && !shadow!.IsVisible)) return;
            FaceCamera(0f);
        }

        /// <summary>Finds this node's chest anchor on an event map, once; a map without one for this node logs it.</summary>
        public void CheckMapChestPositionController()
        {
            if (chestAnchor != null) return;
            if (!MapController.IsInstanceValid || MapController.Instance?.pathDrawer is not PathDrawerEvent { mapChestPositionController: { } anchors }) return;
            var name = ShownNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            chestAnchor = anchors.chestTransformsList.FirstOrDefault(t => t != null && t.Owner.IsAlive() && t.Owner.Name == name);
            if (chestAnchor == null) Debug.LogError("There is no map chest position for node " + name + ". Add it to MapChestPositionController.");
        }

        /// <summary>Puts the chest model under <see cref="rewardTransform"/> as the template places it, and takes its animator.</summary>
        public void LoadReward(Quor.Engine.Assets.ObjectTemplate template)
        {
            CheckMapChestPositionController();
            var chest = Quor.Engine.Loop.World.Current.Instantiate(template, rewardTransform ?? Transform);
            animatorChest = chest.Transform.ChildCount > 0 ? chest.Transform.GetChild(0).Owner.GetInChildren<Animator>(true) : null;
            if (animatorChest == null) Debug.LogError("There is no chest configured in event.");
        }

        public override void SetTier(int tierNumber)
        {
            base.SetTier(tierNumber);
            if (animatorChest == null) return;
            if (tierNumber >= 1) animatorChest.SetTrigger("Open");
            else if (tierNumber == 0) animatorChest.Play("Close_State");
        }

        public override void SetAnimateTier(int tierNumber)
        {
            base.SetAnimateTier(tierNumber);
            animatorChest?.SetTrigger("Jumping");
        }

        public void OpenChest()
        {
            animatorChest?.SetTrigger("Open");
            Trigger("Open");
        }
    }
}
