using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// The objective pop-up: the goals of the board about to be played and the hard-level ribbon; it closes itself
/// <see cref="waitTime"/> seconds after its entry and tells the level's flow, which starts play on it.
/// </summary>
public sealed class ObjectivePanelWindowLogic : HalvaneWindowLogic
{
    public const float WAIT_TIME = 1.5f;
    public const string PANEL_ANIMATION_TEMPLATE = "UI/Windows/ObjectivePanelAnim";

    public TargetGoalUIWrapper? goalConfigurator;
    public SceneObject? hardRibbon;
    public float waitTime = WAIT_TIME;
    public bool isQuitting;
    /// <summary>The robot's entrance, made anew under <see cref="animationParent"/> at each showing; it removes itself.</summary>
    public ObjectTemplate? panelAnimationTemplate;
    public Transform? animationParent;
    public SceneObject? panelAnimation;

    /// <summary>The objective pop-up has closed (the flow starts play on it); once per close.</summary>
    public static event Action? OnObjectivePanelClosed;

    static ObjectivePanelWindowLogic()
    {
        MethodRegistry.Register<ObjectivePanelWindowLogic>("OnObjectiveAnimationOut", static l => l.CloseObjectivePanel());
    }

    /// <summary>Play goes on without the pop-up (none could be opened): the flow hears the close at once.</summary>
    public static void RaiseClosed() => OnObjectivePanelClosed?.Invoke();

    /// <summary>
    /// The steps of the wait before closing and of the robot's removal are made with the pop-up (loaded with its
    /// level), before its first showing.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        WaitThen<ObjectivePanelWindowLogic, object?>.Reserve(1);
        QuorCasual.Game.WorldRepresentation.ObjectivePanelAnimController.MakeAhead();
    }

    public override void WindowPreShow(Window window, bool forward)
    {
        // The window object outlives its level (and shows again for a level's next board): each showing starts
        // with an empty list and closes by itself.
        isQuitting = false;
        if (goalConfigurator != null)
        {
            LevelWindows.ClearGoalList(goalConfigurator);
            goalConfigurator.ShowGoals(BoardEngineLinks.Manager?.ActiveBoard?.levelPosition ?? 0);
        }
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
        // A showing for a level's next board replays the entrance from its start.
        if (panelAnimation.IsAlive()) panelAnimation.Destroy();
        panelAnimation = panelAnimationTemplate != null && animationParent != null ? World.Current.Instantiate(panelAnimationTemplate, animationParent) : null;
        base.WindowPreShow(window, forward);
    }

    public override void WindowAnimationEnded(Window window, GUIAnimationContext guiAnimationContext)
    {
        if (guiAnimationContext == GUIAnimationContext.Entry) RunRoutine(WaitThen.Call(this, closeAfterWait).AfterSeconds(waitTime));
        base.WindowAnimationEnded(window, guiAnimationContext);
    }

    public override void WindowShown(Window window) => base.WindowShown(window);

    /// <summary>Closes the pop-up unless it is already closing: the end of the wait after the entry.</summary>
    private static readonly Action<ObjectivePanelWindowLogic> closeAfterWait = static l =>
    {
        if (!l.isQuitting) l.CloseObjectivePanel();
    };

    public void CloseObjectivePanel()
    {
        if (isQuitting) return;
        isQuitting = true;
        OnObjectivePanelClosed?.Invoke();
        ForceBack();
    }
}
