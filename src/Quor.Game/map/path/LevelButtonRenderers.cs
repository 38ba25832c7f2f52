using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Physics;
using Quor.Engine.Rendering;
using QuorCasual.Maps.Bases;
using QuorCasual.Maps.Bases.Abstract;

namespace QuorCasual.Maps.Bases.Abstract;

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
