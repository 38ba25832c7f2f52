using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using Quor.Engine.UI;
using QuorCasual.RewardsSystem.Rewards;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using TamblinGames.Core.Utils;

namespace QuorCasual.RewardsSystem;

/// <summary>A reward picture shown by a tutorial panel, which flies to its counter when the panel goes.</summary>
public class RewardUIController : Component
{
    public virtual void MoveItemToDestination() { }

    public void DestroyThis(float destroyTime) => SceneObject.Destroy(destroyTime);
}

/// <summary>
/// The gems of a tutorial panel: each flies, shrinking, to the hard-coin counter a little after the one before;
/// after the last one the inbox is granted quietly and the map's panel refreshed, and the object goes.
/// </summary>
public sealed class GemController : RewardUIController
{
    public float destroyTime = 1f;
    public SceneObject? memoryShardParticle;
    public Animator? gemsAnimator;
    public Transform[] gems = Array.Empty<Transform>();
    public SceneObject[] gemsExitParticles = Array.Empty<SceneObject>();
    public float duration = 0.9f;
    public Vector3 finalScale = Vector3.Zero;
    public Ease movementCurve = Ease.InCubic;
    public Ease scaleCurve = Ease.InCubic;
    public float durationBetweenGems = 0.2f;

    public override void MoveItemToDestination()
    {
        if (RewardFlights.InterfaceLayer is { } layer) SceneObject.SetParent(layer.Owner, keepWorld: true);
        StartRoutine(Fly());
    }

    private System.Collections.IEnumerator Fly()
    {
        if (gemsAnimator != null) gemsAnimator.Enabled = false;
        var destination = RewardFlights.InCurrentWindow<GemsUIController>()?.gemsIconTransform?.Transform.Position ?? Transform.Position;
        if (memoryShardParticle != null) memoryShardParticle.Transform.Position = destination;
        for (var i = 0; i < gems.Length; i++)
        {
            var gem = gems[i];
            if (gem.Owner.IsAlive())
            {
                var start = gem.Position;
                gem.MoveAlongPath(new[] { start, (start + destination) * 0.5f, destination }, duration).WithEase(movementCurve);
                gem.ScaleTo(finalScale, duration).WithEase(scaleCurve).OnComplete(() => memoryShardParticle?.SetActive(true));
            }
            if (i < gemsExitParticles.Length) gemsExitParticles[i]?.SetActive(true);
            yield return Quor.Engine.Routines.Wait.Seconds(durationBetweenGems);
        }
        RewardFlights.Manager?.rewardController?.CheckRewardsQuietly();
        (RewardFlights.Windows?.CurrentWindow?.WindowViewConfigurator as MapMainViewConfigurator)?.UpdateUI();
        DestroyThis(destroyTime);
    }
}

/// <summary>The chest anchors of an event map, each named with the number of the event node it belongs to.</summary>
public sealed class MapChestPositionController : Component
{
    public List<Transform> chestTransformsList = new();
}
