using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>The won event level: the level line, the score counted up over about two seconds, confetti and the strip.</summary>
public sealed class EventWinPopupWindowLogic : GamePanelWindowLogic
{
    public LocalizeNonRomanicSelector? levelCompleteLabel;
    public Label? scoreCounter;
    public Animator? buttonCollectAnimator;
    public ObjectTemplate? confettiTemplate;
    public Transform? confetiPosition;
    public string myCountAudioEvent = "UI_Counting";
    public int auxScore;
    public bool incrementing;
    private Routine? counting;

    public static event Action? OnWinPopupShowed;
    public static event Action? OnWinExit;
    public static event Action? OnWinCustom;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public void Initialize()
    {
        StopCounting();
        // The window object outlives the level: each showing counts from 0.
        auxScore = 0;
        counting = StartRoutine(CountScore());
        var context = BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;
        if (levelCompleteLabel != null)
            levelCompleteLabel.text = LevelWindows.Table.GetFormatted(WinPanelWindowLogic.LEVEL_COMPLETE_KEY, (object)LevelWindows.DisplayNumber(context));
        LevelWindows.ShowConfetti(confettiTemplate, confetiPosition);
    }

    public override void WindowShown(Window window)
    {
        buttonCollectAnimator?.SetTrigger("Loop");
        Get<EventWinPopupWindowConfigurator>()?.nodeToAnimate?.AnimateNode(EventNodeState.Done);
        base.WindowShown(window);
        OnWinPopupShowed?.Invoke();
    }

    public override void WindowPreHide(Window window, bool forward)
    {
        base.WindowPreHide(window, forward);
        StopCounting();
    }

    protected override void OnDestroy() => StopCounting();

    public override void Exit()
    {
        base.Exit();
        var custom = QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true };
        exitAction = () =>
        {
            if (!(QuorGame.IsInstanceValid && QuorGame.Instance is { haveCustomExit: true })) HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        };
        ForceBack();
        if (custom) OnWinCustom?.Invoke();
        OnWinExit?.Invoke();
    }

    public override void Retry()
    {
        base.Retry();
        ForceBack();
    }

    private static int Score => BoardEngineLinks.Manager?.scoreSystem?.Score ?? 0;

    /// <summary>The step of one frame: half the final score per second, rounded up, clamped to the final score.</summary>
    public static int NextCount(int shown, int final, float deltaSeconds) => Math.Clamp(shown + (int)MathF.Ceiling(deltaSeconds * final * 0.5f), 0, Math.Max(0, final));

    private IEnumerator CountScore()
    {
        incrementing = true;
        Hud?.audioLibrary?.StartRepetitiveSound(myCountAudioEvent);
        var final = Score;
        while (auxScore < final)
        {
            auxScore = NextCount(auxScore, final, GameTime.Delta);
            if (scoreCounter != null) HudNumbers.ShowFormatted(scoreCounter, auxScore);
            yield return Wait.NextFrame;
        }
        if (scoreCounter != null) HudNumbers.ShowFormatted(scoreCounter, final);
        StopCounting();
    }

    private void StopCounting()
    {
        if (counting != null) StopRoutine(counting);
        counting = null;
        if (!incrementing) return;
        incrementing = false;
        Hud?.audioLibrary?.StopRepetitiveSound(myCountAudioEvent);
    }
}

public sealed class EventWinPopupWindowConfigurator : WindowViewConfigurator
{
    public Transform? nodesParent;
    public EventNodeUIController? nodeToAnimate;

    public override void StaticConfigure() => ShowProgression();

    /// <summary>
    /// The strip of the won level's segment. The won node is found from the won level itself: the pop-up may be
    /// configured before the level's result reaches the save game (whose next level is then still the won one, or
    /// the checkpoint the level's first move fell back to).
    /// </summary>
    public void ShowProgression()
    {
        var w = BlackBoard.IsInstanceValid ? BlackBoard.Instance?.LevelNumber ?? 1 : 1;
        if (EventWindows.Segment(w - 1) is not { } segment) return;
        nodeToAnimate = EventWindows.BuildStrip(nodesParent, WinStrip(segment[0], segment[1], w));
    }

    /// <summary>The win strip: the won node wider and next-coloured, the ones before done, the ones after locked.</summary>
    public static List<(int Index, EventNodeState State, bool Bigger)> WinStrip(int first, int last, int won) => EventWindows.Strip(first, last, won - 1);
}
