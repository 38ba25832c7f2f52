using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Menu.Loading;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>The lose pop-up's headline: why the level was lost, by the context it was opened with.</summary>
public sealed class LosePanelWindowConfigurator : WindowViewConfigurator
{
    public Label? upperText;
    public Label? upperTextNonRomanic;
    public string youQuitText = "losepopup_you_quit";
    public string outOfMovesText = "losepopup_out_of_moves";

    /// <summary>The headline key of a context: out of moves, quit, or none.</summary>
    public static string HeadlineKey(WindowContext context, string outOfMoves, string youQuit) => context switch
    {
        WindowContext.Lose_OutOfMoves => outOfMoves,
        WindowContext.Lose_QuitLevel => youQuit,
        _ => "",
    };

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var key = HeadlineKey(configuration.Context, outOfMovesText, youQuitText);
        var text = key.Length == 0 ? "" : LevelWindows.Table.Get(key);
        var latin = LocalizedTexts.IsRomanic();
        if (upperText != null)
        {
            upperText.Text = text;
            upperText.SceneObject.SetActive(latin);
        }
        if (upperTextNonRomanic != null)
        {
            upperTextNonRomanic.Text = text;
            upperTextNonRomanic.SceneObject.SetActive(!latin);
        }
    }
}

/// <summary>
/// The lose pop-up of a planet level: the headline, what was left of the goals, the lives display, the chapter's
/// robot and the hard-level ribbon; Retry loads the level again, Exit ends it as lost and leaves for the hub once
/// the pop-up has hidden.
/// </summary>
public sealed class LosePanelWindowLogic : GamePanelWindowLogic
{
    public const string KJ7_TEMPLATE = "LosePopup/KJ7-LosePopup";
    public const string T5K9_TEMPLATE = "LosePopup/T5K9-LosePopup";

    public SceneObject? lostBatteryLife;
    public SceneObject? infiniteBatteryLife;
    public SceneObject? hardRibbon;
    public Transform? mekkanPlacement;
    public RemainGoalUIConfigurator? remainGoalUIConfigurator;
    public FailedObjectiveUi? failedObjectiveUi;
    private SceneObject? mekkan;

    public override void WindowPreShow(Window window, bool forward)
    {
        Initialize();
        base.WindowPreShow(window, forward);
    }

    public void Initialize()
    {
        // Opened from the lose moment, the flow already waits for the HUD's entry; the pop-up adds its own only when
        // opened another way (a quit), so that its exit is the report that ends the level.
        if (LevelWindows.Flow is { } flow && flow.inGameState.ActionsLoseConditionReachedFinished.Count == 0)
            flow.AddActionLoseConditionReached(static () => false);
        if (remainGoalUIConfigurator != null)
        {
            LevelWindows.ClearChildren(remainGoalUIConfigurator.goalsContent);
            remainGoalUIConfigurator.InitComponent();
        }
        failedObjectiveUi?.InitComponent();
        var unlimited = LevelWindows.UnlimitedLives();
        infiniteBatteryLife?.SetActive(unlimited);
        lostBatteryLife?.SetActive(!unlimited);
        PlaceMekkan();
        hardRibbon?.SetActive(LevelWindows.IsHardLevel());
    }

    /// <summary>The robot of the current map's chapter, made anew at each showing (the previous one removed).</summary>
    private void PlaceMekkan()
    {
        if (mekkan.IsAlive()) World.Current.Destroy(mekkan!);
        mekkan = null;
        if (mekkanPlacement == null) return;
        var path = LevelWindows.MekkanOfCurrentMap() == MekkanEnum.T5K9 ? T5K9_TEMPLATE : KJ7_TEMPLATE;
        if (ResourceLibrary.LoadTemplate(path) is not { } template) return;
        mekkan = World.Current.Instantiate(template, mekkanPlacement);
        mekkan.Name = mekkan.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        mekkan.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        mekkan.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        mekkan.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>With lives (always, lives being unlimited) the level scene loads again as a restart.</summary>
    public override void Retry()
    {
        base.Retry();
        HalvaneUtils.Instance?.ExecuteIfHasLives(LevelWindows.ReloadLevel);
    }

    public override void Exit()
    {
        base.Exit();
        if (BlackBoard.Instance is { } context) context.cameFromGame = true;
        LevelWindows.Flow?.FinishOneActionLoseConditionReached(false);
        exitAction = static () => HalvaneUtils.Instance?.GoToMekkanBayFromGameOrEvent();
        ForceBack();
    }
}
