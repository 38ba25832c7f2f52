// A thin goal frame for the HUD until the goal frames are built: the goal's picture, the count left, and a
// decrement text beside it each time the goal goes down.
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Art;

namespace QuorCasual.UI;

/// <summary>
/// Stand-in: one goal of the active board in the HUD: its picture (the entry's thumbnail, else the painted gem of
/// its colour), the count left as the goal reports it, and a decrement text through the HUD's label manager.
/// </summary>
[StandIn(StandInOwner.HUD)]
public sealed class GoalFrame : Component
{
    public Image? icon;
    public Label? countText;
    public AbstractWinCondition? winCondition;
    public DestroyTilesPair? tilePair;
    public int frameIndex;
    private GameUiController? hud;
    private bool subscribed;

    public void InitComponent(GameUiController owner, AbstractWinCondition condition, string text, DestroyTilesPair? pair, int index)
    {
        hud = owner;
        winCondition = condition;
        tilePair = pair;
        frameIndex = index;
        if (countText != null) countText.Text = text;
        if (icon != null) icon.Sprite = Thumbnail(condition, pair, index);
        if (subscribed) return;
        AbstractWinCondition.OnUpdateGoalInfo += HandleOnUpdateGoalInfo;
        subscribed = true;
    }

    private static Sprite? Thumbnail(AbstractWinCondition condition, DestroyTilesPair? pair, int index)
    {
        if (pair?.specificTileThumbnail is { } own) return own;
        var colors = BoardEngineLinks.Manager?.colorsAsset;
        if (pair is { isByColor: true } && colors != null && GameArt.GetByName(colors.GetName(pair.tileColor)) is { } gem) return gem;
        return condition.GetThumbnail(index) ?? GameArt.Get(GameArt.IconPath("Check"));
    }

    protected override void OnDestroy()
    {
        if (subscribed) AbstractWinCondition.OnUpdateGoalInfo -= HandleOnUpdateGoalInfo;
        subscribed = false;
    }

    private void HandleOnUpdateGoalInfo(AbstractWinCondition condition, string text, string decrement, AbstractTile? tile)
    {
        if (!ReferenceEquals(condition, winCondition)) return;
        if (tile != null && tilePair != null && !WinCollectTiles.Counts(tilePair, tile)) return;
        if (countText != null) countText.Text = text;
        if (decrement.Length > 0) SpawnDecrement(decrement);
    }

    public void SpawnDecrement(string text) =>
        hud?.scoreSpawner?.floatingLabelManager?.ManageDecrementLabel(text, Transform, 1f, null, QuorFloatingLabelManager.DECREMENT_TEMPLATE);
}
