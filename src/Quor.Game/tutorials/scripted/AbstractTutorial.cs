using System.Collections;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

/// <summary>
/// A self-contained board lesson: one component that carries its texts, tiles and steps and runs from its launch to
/// its finish by itself. Made by a <see cref="TutorialController"/> while the board initialises (then
/// <see cref="LoadTutorial"/> registers it to run after the start of the game, and the game flow keeps swap input off
/// until it reports finished) or by a trigger of a <see cref="TutorialTriggerController"/> (then launched at once).
/// </summary>
public abstract class AbstractTutorial : Component
{
    /// <summary>The lesson runs as an action after the start of the game and reports its finish to the game flow.</summary>
    public bool launchOnStart = true;

    /// <summary>The lesson was registered with the game flow; only then is its finish reported (a lesson a trigger launched was not).</summary>
    public bool registeredAfterStartGame;

    public abstract void LaunchTutorial();

    public abstract void FinishTutorial();

    public abstract bool IsFinished();

    protected static Match3Manager? Engine => Match3Manager.IsInstanceValid ? Match3Manager.Instance : null;

    protected static GameFlowLogic? Flow => QuorGame.IsInstanceValid ? QuorGame.Instance?.Logic : null;

    private static int BoardPosition => Engine?.ActiveBoard?.levelPosition ?? 0;

    /// <summary>With <see cref="launchOnStart"/>, registers the lesson as an action after the start of the active board's game.</summary>
    public void LoadTutorial()
    {
        if (!launchOnStart) return;
        if (Flow is not { } flow)
        {
            Debug.LogWarning("[" + GetType().Name + "] No game flow to run the tutorial after the start of the game");
            return;
        }
        flow.AddActionAfterStartGame(BoardPosition, Tutorial);
        registeredAfterStartGame = true;
    }

    /// <summary>The registered action: launches the lesson, which reports its own finish later.</summary>
    public bool Tutorial()
    {
        LaunchTutorial();
        return false;
    }

    /// <summary>Tells the game flow that the lesson registered after the start of the game is over.</summary>
    protected void ReportFinishedToGameFlow()
    {
        if (!launchOnStart || !registeredAfterStartGame) return;
        registeredAfterStartGame = false;
        Flow?.FinishOneActionAfterStartGame(BoardPosition);
    }
}

/// <summary>A tile a lesson locked, with its flags from before the locking.</summary>
public sealed class OriginalLockedTileValues
{
    public AbstractTile tile;
    public bool isTileUserMoveable;
    public bool CanBeMatched;

    public OriginalLockedTileValues(AbstractTile tile, bool isTileUserMoveable, bool canBeMatched)
    {
        this.tile = tile;
        this.isTileUserMoveable = isTileUserMoveable;
        CanBeMatched = canBeMatched;
    }
}

/// <summary>
/// The part the lessons share: the tutorial pop-up opened with a list of texts (translated here; the pop-up shows
/// them as given), the informative and closing pop-ups recognised by their closing, the end of the pop-up's exit
/// animation, and the counting locks of the board (reshuffle, swap input, hints) each held at most once and given
/// back at the finish. Every subscription is dropped when the lesson is destroyed.
/// </summary>
public abstract class AbstractPopUpTutorial : AbstractTutorial
{
    public bool hasSecondTutorialPopUp;
    public string informativePopUpText = "TEXT";
    public string secInformativePopUpText = "";
    public string endTutorialPopUpText = "TEXT";
    public WindowId tutorialPopUpId = WindowId.TutorialPopup;
    public bool informativePopUpIsFinished;
    public bool endTutorialPopUpIsFinished;
    public bool tutorialFinished;
    public List<SceneObject> darkness = new();

    private WindowManager? windows;
    private bool backSubscribed, animationSubscribed;
    private bool shuffleBlocked, inputReleased, hintsLocked;

    /// <summary>Whether the lesson holds one count of each lock (for the board's debug view and tests).</summary>
    public bool HoldsShuffleBlock => shuffleBlocked;
    public bool ReleasedInput => inputReleased;
    public bool HoldsHintLock => hintsLocked;

    protected static WindowManager? Windows => WindowManager.IsInstanceValid ? WindowManager.Instance : null;

    // ---- Pop-ups ----

    protected void SubscribeWindows(bool animationEnd)
    {
        windows ??= Windows;
        if (windows == null) return;
        if (!backSubscribed)
        {
            windows.OnBack += HandleOnBack;
            backSubscribed = true;
        }
        if (animationEnd && !animationSubscribed)
        {
            windows.OnWindowAnimationEnd += HandleOnWindowAnimationEnd;
            animationSubscribed = true;
        }
    }

    protected void UnsubscribeBack()
    {
        if (!backSubscribed || windows == null) return;
        windows.OnBack -= HandleOnBack;
        backSubscribed = false;
    }

    private void UnsubscribeAnimationEnd()
    {
        if (!animationSubscribed || windows == null) return;
        windows.OnWindowAnimationEnd -= HandleOnWindowAnimationEnd;
        animationSubscribed = false;
    }

    /// <summary>
    /// Opens the tutorial pop-up with the parameters (texts are translated). A request made while the window manager
    /// is busy waits for it, so a lesson launched while another pop-up closes never waits on a pop-up never shown.
    /// </summary>
    protected void OpenTutorialPopUp(params object?[] parameters)
    {
        var list = new List<object?>(parameters.Length);
        foreach (var p in parameters) list.Add(p is string key && key.Length > 0 ? WindowViews.Translate(key) : p);
        if (Windows is not { } manager)
        {
            Debug.LogWarning("[" + GetType().Name + "] No window manager to show the tutorial pop-up");
            return;
        }
        manager.NavigateTo(tutorialPopUpId, new WindowViewConfiguration(list), NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>Asks the tutorial pop-up to continue (close) when it is the pop-up on top.</summary>
    protected void ContinueTutorialPopUp()
    {
        if (Windows is not { } manager || manager.CurrentPopup is not { } top || top.WindowId != tutorialPopUpId) return;
        if (top.WindowLogic is TutorialPanelWindowLogic logic) logic.Continue();
        else manager.ClosePopup(tutorialPopUpId, NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>One frame after the informative pop-up, the closing pop-up, until it is closed.</summary>
    protected IEnumerator ClosingPopUp()
    {
        yield return null;
        OpenTutorialPopUp(endTutorialPopUpText);
        while (!endTutorialPopUpIsFinished) yield return null;
    }

    /// <summary>Raised after every back action and every closing of a pop-up: the tutorial pop-up closed once, then again.</summary>
    public void HandleOnBack(WindowManager.BackResult result, WindowId lastWindowId, WindowId currentWindowId)
    {
        if (lastWindowId != tutorialPopUpId) return;
        if (!informativePopUpIsFinished) informativePopUpIsFinished = true;
        else endTutorialPopUpIsFinished = true;
    }

    public void HandleOnWindowAnimationEnd(Window window, GUIAnimationContext context)
    {
        if (window.WindowId != tutorialPopUpId || context != GUIAnimationContext.Exit) return;
        OnTutorialPopUpLeft();
        tutorialFinished = true;
    }

    /// <summary>The tutorial pop-up has played its exit animation; <see cref="tutorialFinished"/> is set after this.</summary>
    protected virtual void OnTutorialPopUpLeft() { }

    // ---- Locks ----

    protected void BlockShuffle()
    {
        if (shuffleBlocked || Engine?.boardShuffleController is not { } shuffle) return;
        shuffle.BlockShuffle(this);
        shuffleBlocked = true;
    }

    private void UnblockShuffle()
    {
        if (!shuffleBlocked) return;
        shuffleBlocked = false;
        Engine?.boardShuffleController?.UnblockShuffle(this);
    }

    /// <summary>Releases one count of the swap-input lock when one is held (the game flow holds one while the start actions run).</summary>
    protected void ReleaseInput()
    {
        if (inputReleased || Engine?.tileSwitchInput is not { } input || input.IsInputEnabled()) return;
        input.EnableInput(this);
        inputReleased = true;
    }

    /// <summary>Takes back the count <see cref="ReleaseInput"/> released; nothing when it released none.</summary>
    private void TakeBackInput()
    {
        if (!inputReleased) return;
        inputReleased = false;
        Engine?.tileSwitchInput?.DisableInput(this);
    }

    /// <summary>Stops running hints and holds one count of the hint lock.</summary>
    protected void LockHints()
    {
        if (Engine?.hintsController is not { } hints) return;
        hints.StopHintTiles(this, !hintsLocked);
        hintsLocked = true;
    }

    /// <summary>
    /// The finish every lesson shares, in order: hints restarted (the hint lock lowered when this lesson holds it),
    /// reshuffle unblocked, the released input taken back, the back subscription dropped, the darkness destroyed and
    /// the game flow told.
    /// </summary>
    protected void FinishCommon()
    {
        Engine?.hintsController?.ShowHint(this, hintsLocked);
        hintsLocked = false;
        UnblockShuffle();
        TakeBackInput();
        UnsubscribeBack();
        foreach (var d in darkness)
            if (d.IsAlive()) d.Destroy();
        darkness.Clear();
        ReportFinishedToGameFlow();
    }

    protected override void OnDestroy()
    {
        UnsubscribeBack();
        UnsubscribeAnimationEnd();
        base.OnDestroy();
    }
}

/// <summary>
/// The board controller that starts a scripted lesson with the game: when the board initialises it instantiates its
/// template and registers the lesson carried by it to run after the start of the game.
/// </summary>
public sealed class TutorialController : AbstractBoardController
{
    public ObjectTemplate? tutorial;
    public AbstractTutorial? instance;

    public override void InitComponent()
    {
        if (instance.IsAlive()) return;
        if (tutorial == null)
        {
            Debug.LogWarning("[TutorialController] No tutorial template");
            return;
        }
        var made = World.Current.Instantiate(tutorial);
        instance = made.GetInChildren<AbstractTutorial>(true);
        if (instance == null)
        {
            Debug.LogError("[TutorialController] The template " + tutorial.Name + " carries no scripted tutorial");
            made.Destroy();
            return;
        }
        instance.LoadTutorial();
    }
}
