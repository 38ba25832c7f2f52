using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Events;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI;

/// <summary>The extra-moves offer's texts: the hard coins, header, description and the number of extra-moves items held.</summary>
public sealed class SoftLoseConsumableWindowConfigurator : WindowViewConfigurator
{
    public Label? coinCounter;
    public Label? description;
    public Label? header;
    public Label? movesCounterText;
    public string descriptionText = "softlose_text";
    public string headerText = "softlose_title";

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        if (coinCounter != null) coinCounter.Text = LevelWindows.Table.GetNumberFormatted((QuorManager.IsInstanceValid ? QuorManager.Instance?.currencyController?.HardCoins : null) ?? 0);
        if (description != null) description.Text = LevelWindows.Table.Get(descriptionText);
        if (header != null) header.Text = LevelWindows.Table.Get(headerText);
        if (movesCounterText != null) movesCounterText.Text = "x" + HudNumbers.Plain(GameUiController.ExtraMovesHeld());
    }
}

/// <summary>
/// The offer of 5 more moves for one "ExtraMoves" item when the moves have run out: taking it plays on (and the next
/// run-out offers again); giving up leads to the lose pop-up once the offer has hidden.
/// </summary>
public sealed class SoftLoseConsumableWindowLogic : AbstractSoftLoseWindowLogic
{
    public RectTransform? quitTextTransform;
    public RectTransform? quitTextTransformNonRomanic;
    public bool continued;

    public static event Action? OnSoftLoseGame;
    public static event Action? OnLoseGame;

    public override void Initialize()
    {
        // The window object outlives its level and offers again after a taken offer: each showing starts afresh.
        doLose = false;
        continued = false;
        base.Initialize();
        OnSoftLoseGame?.Invoke();
    }

    /// <summary>With unlimited lives the quit texts move to the middle (the lives line beside them is hidden).</summary>
    protected override void ShowLivesButtons(bool unlimited)
    {
        if (!unlimited) return;
        foreach (var text in new[] { quitTextTransform, quitTextTransformNonRomanic })
            if (text != null) text.AnchoredPosition = new Vector2(0, text.AnchoredPosition.Y);
    }

    /// <summary>5 more moves for one item; the level plays on and the next run-out offers again.</summary>
    public void GetMoreMoves()
    {
        if (moreMovesButton != null) moreMovesButton.Interactable = false;
        var manager = QuorManager.IsInstanceValid ? QuorManager.Instance : null;
        manager?.paymentsManager?.AddMoreMoves();
        manager?.itemController?.RemoveConsumible(GameUiController.EXTRA_MOVES_ITEM, 1);
        ContinuePlaying();
        continued = true;
        ForceBack();
    }

    /// <summary>Declines: the lose pop-up follows once this one has hidden (outside an event).</summary>
    public override void Exit()
    {
        ForceBack();
        if (!EventsController.InEvent) doLose = true;
    }

    /// <summary>
    /// After hiding: declined, the lose pop-up; otherwise, unless the moves were taken, the lose pop-up of the level's
    /// kind (the event's only inside an event).
    /// </summary>
    public override void WindowHidden(Window window)
    {
        if (doLose)
        {
            WindowManager.Instance?.NavigateTo(WindowId.LosePopup, OutOfMoves(), NavigationActionPriority.ExecuteWhenReady);
            OnLoseGame?.Invoke();
        }
        else if (!continued)
        {
            if (EventsController.InEvent) WindowManager.Instance?.NavigateTo(WindowId.EventLosePopup, null, NavigationActionPriority.ExecuteWhenReady);
            else WindowManager.Instance?.NavigateTo(WindowId.LosePopup, OutOfMoves(), NavigationActionPriority.ExecuteWhenReady);
        }
        base.WindowHidden(window);
    }
}
