using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;

namespace QuorCasual.Maps.Bases;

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
