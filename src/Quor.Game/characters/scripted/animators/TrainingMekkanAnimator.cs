using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

/// <summary>
/// The training robot that shoots at cells: it marks its target after its targeting delay, then fires its attack
/// delay later, by turns from its second and from its first cannon; each landing ends the step.
/// </summary>
public class TrainingMekkanAnimator : ShooterAnimator
{
    public const string EVEN_SHOT_TRIGGER = "Shoot1";
    public const string ODD_SHOT_TRIGGER = "Shoot2";

    public string tileKeyData = "TileToAttack";
    public float delayToTargeting = 0.5f;
    public float delayToAttack = 0.5f;
    public string idleMoveAudioEvent = "TRAININGMEKKANMOVES";
    public Transform? alternativeSpawnTransform;
    public string alternativeSpawnName = "";
    public string alternativeSpawnPath = "";
    public int shootCount;

    static TrainingMekkanAnimator()
    {
        AnimatorMethods.Register<TrainingMekkanAnimator>(nameof(AttackAnim), static a => a.AttackAnim());
        AnimatorMethods.Register<TrainingMekkanAnimator>(nameof(IdleAnim), static a => a.IdleAnim());
    }

    public override void InitCustomRenderer()
    {
        if (alternativeSpawnTransform == null && !string.IsNullOrEmpty(alternativeSpawnName))
        {
            alternativeSpawnTransform = FindDescendant(alternativeSpawnPath + "/" + alternativeSpawnName);
            if (alternativeSpawnTransform == null) Debug.LogError(alternativeSpawnName + " is null ");
        }
        wasRendererInitializated = true;
    }

    /// <summary>The trigger of the shot with this number: odd shots come from the alternative cannon.</summary>
    public static string ShotTrigger(int count) => count % 2 == 0 ? EVEN_SHOT_TRIGGER : ODD_SHOT_TRIGGER;

    [AnimatorMethod]
    public void AttackAnim()
    {
        var cell = GetTemporalData(tileKeyData, AbstractAction.defaultVector);
        if (CellPosition(cell) is not { } target || HalvaneUtils.Instance is not { } utils)
        {
            RaiseManualFinish();
            return;
        }
        shootCount++;
        var count = shootCount;
        utils.DoAfterSeconds(delayToTargeting, () =>
        {
            if (!this.IsAlive()) return;
            shootAnim.DoTargetAnim(target, () => Trigger(ShotTrigger(count)));
            utils.DoAfterSeconds(delayToAttack, () =>
            {
                if (!this.IsAlive()) return;
                var aim = FirstPlanePoint(target);
                var from = count % 2 == 1 ? alternativeSpawnTransform : spawnTransform;
                shootAnim.DoShootAnim(from != null ? from.Position : Transform.Position, aim, RaiseManualFinish);
            });
        });
    }

    /// <summary>A board point carried to the layout's first plane: through the screen from the board camera.</summary>
    private static Vector3 FirstPlanePoint(Vector3 boardPoint)
    {
        var board = BoardEngineLinks.Manager?.gameCamera?.Get<Camera>();
        var plane = QuorGame.IsInstanceValid ? QuorGame.Instance?.baseLayout?.firstPlaneCamera : null;
        if (board == null || plane == null) return boardPoint;
        var screen = board.WorldToScreenPoint(boardPoint);
        return plane.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Vector3.Distance(plane.Transform.Position, boardPoint)));
    }

    [AnimatorMethod]
    public void IdleAnim()
    {
        Debug.Log("IDLE ANIM!");
        PlaySound(idleMoveAudioEvent);
        RaiseManualFinish();
    }
}
