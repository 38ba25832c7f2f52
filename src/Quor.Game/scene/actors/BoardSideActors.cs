using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Objects;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using TamblinGames.Core.Utils;

/// <summary>
/// The cage breaker's two figures: the one that stands in the world layout (the background figure) and the one that
/// shows up beside the board next to the cage it breaks. The figures' animations drive the sequence: the background
/// figure's exit brings the board figure in, the board figure's strike breaks the cage, its exit brings the
/// background figure back.
/// </summary>
public class SovriWreckageAnimController : Component
{
    static SovriWreckageAnimController()
    {
        MethodRegistry.Register<SovriWreckageAnimController>(nameof(OnBackgroundSovriExit), static c => c.OnBackgroundSovriExit());
        MethodRegistry.Register<SovriWreckageAnimController>(nameof(OnSovriDestroy), static c => c.OnSovriDestroy());
        MethodRegistry.Register<SovriWreckageAnimController>(nameof(OnBoardSovriExit), static c => c.OnBoardSovriExit());
    }


    public const string BACKGROUND_EXIT_TRIGGER = "Exit";

    public Animator? backgroundSovriAnimator;
    public Animator? boardSovriAnimator;
    public string backgroundEnterTrigger = "Enter";
    public string boardEnterTrigger = "Enter";
    public Vector3 offset;
    public CageDestroyer? destroyer;
    public CagePanel? currentCageToDestroy;

    protected override void OnCreate() => destroyer ??= Get<CageDestroyer>();

    /// <summary>Remembers the cage, places the board figure at the cage's upper-right corner (as the layout sees it) and sends the background figure out.</summary>
    public void DoDestroy(CagePanel cage)
    {
        currentCageToDestroy = cage;
        var corner = cage.cagePanelRenderer?.cornerUpRight;
        if (boardSovriAnimator.IsAlive() && corner != null)
        {
            var figure = boardSovriAnimator!.Transform;
            figure.Position = CreatureRecords.BoardToLayout(corner.Position, figure.Position) + offset;
        }
        if (backgroundSovriAnimator.IsAlive()) backgroundSovriAnimator!.SetTrigger(BACKGROUND_EXIT_TRIGGER);
    }

    /// <summary>The background figure has left: the board figure comes in.</summary>
    public void OnBackgroundSovriExit()
    {
        if (boardSovriAnimator.IsAlive()) boardSovriAnimator!.SetTrigger(boardEnterTrigger);
    }

    /// <summary>The board figure's strike: the remembered cage breaks and frees its tiles.</summary>
    public void OnSovriDestroy()
    {
        var cage = currentCageToDestroy;
        if (!cage.IsAlive()) return;
        cage!.DestroyCagePanel(true);
    }

    /// <summary>The board figure has left: the background figure returns.</summary>
    public void OnBoardSovriExit()
    {
        if (backgroundSovriAnimator.IsAlive()) backgroundSovriAnimator!.SetTrigger(backgroundEnterTrigger);
    }
}

/// <summary>
/// The cage breaker standing in the world layout as an idle actor, for layouts whose board expands: when the board is
/// about to wake its dormant cells the background figure leaves, its board figure comes in beside the board and,
/// once that has gone, the background figure returns. It keeps its win reaction when the board expands.
/// </summary>
public class SovriWreckageController : AbstractIdleActorController
{
    static SovriWreckageController()
    {
        MethodRegistry.Register<SovriWreckageController>(nameof(OnBackgroundSovriExit), static c => c.OnBackgroundSovriExit());
        MethodRegistry.Register<SovriWreckageController>(nameof(OnBoardSovriExit), static c => c.OnBoardSovriExit());
        MethodRegistry.Register<SovriWreckageController>(nameof(BackgroundSovriDoOut), static c => c.BackgroundSovriDoOut());
    }

    public Animator? backgroundSovriAnimator;
    public Animator? boardSovriAnimator;
    public string backgroundEnterTrigger = "Enter";
    public string boardEnterTrigger = "Enter";
    public Vector3 offset;
    private bool expandSubscribed;

    public override void InitComponent()
    {
        base.InitComponent();
        if (expandSubscribed) return;
        BoardExtenderController.OnPreAwakeAllExpandableBoardPieces += HandleOnPreAwakeAllExpandableBoardPieces;
        expandSubscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (expandSubscribed) BoardExtenderController.OnPreAwakeAllExpandableBoardPieces -= HandleOnPreAwakeAllExpandableBoardPieces;
        expandSubscribed = false;
    }

    /// <summary>The board is about to expand: the background figure goes out.</summary>
    public virtual void HandleOnPreAwakeAllExpandableBoardPieces(List<ExpandableBoardPiece> pieces) => BackgroundSovriDoOut();

    public void BackgroundSovriDoOut()
    {
        if (backgroundSovriAnimator.IsAlive()) backgroundSovriAnimator!.SetTrigger(SovriWreckageAnimController.BACKGROUND_EXIT_TRIGGER);
    }

    /// <summary>The background figure has left: the board figure comes in.</summary>
    public void OnBackgroundSovriExit()
    {
        if (boardSovriAnimator.IsAlive()) boardSovriAnimator!.SetTrigger(boardEnterTrigger);
    }

    /// <summary>The board figure has left: the background figure returns.</summary>
    public void OnBoardSovriExit()
    {
        if (backgroundSovriAnimator.IsAlive()) backgroundSovriAnimator!.SetTrigger(backgroundEnterTrigger);
    }
}

/// <summary>The drop collector's figure beside the board: it strikes when drops are collected and cheers at the win.</summary>
public class SovriDropperAnimController : Component
{
    static SovriDropperAnimController() => MethodRegistry.Register<SovriDropperAnimController>(nameof(DoActionDestroy), static c => c.DoActionDestroy());


    public const string ACTION_TRIGGER = "Action";
    public const string WIN_TRIGGER = "Win";

    public Animator? boardSovriAnimator;
    public DropperDestroyer? destroyer;

    protected override void OnCreate() => destroyer ??= Get<DropperDestroyer>();

    public void SovriDoAction()
    {
        if (boardSovriAnimator.IsAlive()) boardSovriAnimator!.SetTrigger(ACTION_TRIGGER);
    }

    public void DoActionDestroy() => SovriDoAction();

    public void SovriDoWin()
    {
        if (boardSovriAnimator.IsAlive()) boardSovriAnimator!.SetTrigger(WIN_TRIGGER);
    }
}

/// <summary>Passes the animation events of a figure that is a child of its character on to the character's own object.</summary>
public sealed class FigureEventsRelay : Component
{
    static FigureEventsRelay()
    {
        MethodRegistry.Register<FigureEventsRelay>(nameof(OnSovriDestroy), static c => c.OnSovriDestroy());
        MethodRegistry.Register<FigureEventsRelay>(nameof(OnBoardSovriExit), static c => c.OnBoardSovriExit());
        MethodRegistry.Register<FigureEventsRelay>(nameof(OnBackgroundSovriExit), static c => c.OnBackgroundSovriExit());
    }

    public void OnSovriDestroy() => Transform.Parent?.Owner.SendMessage(nameof(OnSovriDestroy));

    public void OnBoardSovriExit() => Transform.Parent?.Owner.SendMessage(nameof(OnBoardSovriExit));

    public void OnBackgroundSovriExit() => Transform.Parent?.Owner.SendMessage(nameof(OnBackgroundSovriExit));
}
