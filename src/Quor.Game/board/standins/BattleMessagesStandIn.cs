/*
 * Turns the versus mode's two extra-move events into one short text over the board. Enabling
 * subscribes a stored handler to each event, and both handlers end in ShowMessage with their own
 * key and colour. The label is built on the first message and reused, so a newer message replaces
 * the one on screen. A routine restarted by each message then clears the key and hides the label.
 */
using System.Collections;
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;

/// <summary>
/// Stand-in: the HUD's in-board messages of a versus level. While enabled it listens to both extra-move events (the
/// versus mode grants an extra move only while they are heard) and shows "game_message_extra_move" or
/// "game_message_enemy_extra_move" over the board's centre for a second.
/// </summary>
[StandIn(StandInOwner.HUD)]
public sealed class BattleMessagesStandIn : Component
{
    public const string PLAYER_EXTRA_MOVE_KEY = "game_message_extra_move";
    public const string ENEMY_EXTRA_MOVE_KEY = "game_message_enemy_extra_move";

    public float messageDuration = 1f;
    public string? currentMessageKey;
    private TextRenderer? label;
    private Routine? hide;
    /// <summary>
    /// Both handlers are kept in fields because unsubscribing needs the same delegates that were
    /// subscribed; a lambda written anew in OnDisable would remove nothing.
    /// </summary>
    private readonly Action player;
    private readonly Action enemy;

    public BattleMessagesStandIn()
    {
        player = () => ShowMessage(PLAYER_EXTRA_MOVE_KEY, new Color(0.5f, 0.85f, 1f, 1f));
        enemy = () => ShowMessage(ENEMY_EXTRA_MOVE_KEY, new Color(1f, 0.55f, 0.45f, 1f));
    }

    protected override void OnEnable()
    {
        BattleController.OnPlayerGotExtraMove += player;
        BattleController.OnEnemyGotExtraMove += enemy;
    }

    protected override void OnDisable()
    {
        BattleController.OnPlayerGotExtraMove -= player;
        BattleController.OnEnemyGotExtraMove -= enemy;
    }

    public void ShowMessage(string key, Color color)
    {
        currentMessageKey = key;
        if (label == null)
        {
            label = new SceneObject("ExtraMoveMessage", Transform).Add<TextRenderer>();
            label.FontSize = 56;
            label.CharacterSize = 0.012f;
            label.SortingLayerName = BoardTemplates.TILE_PARTICLES_LAYER;
            label.SortingOrder = 20;
        }
        label.Text = QuorCasual.UI.LocalizedTexts.Translate(key);
        label.Color = color;
        // Worked out on every show, so a reused label follows a board that appeared or moved since
        // the last message.
        label.Transform.Position = BoardCentre() + new Vector3(0f, 0f, -4f);
        label.SceneObject.SetActive(true);
        // Without this, a message shown 0.6 s after another would vanish at 1.0 s, on the older
        // timer, instead of 1.6 s.
        if (hide != null) StopRoutine(hide);
        hide = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(messageDuration);
        currentMessageKey = null;
        if (label != null) label.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Midpoint of the two opposite corner cells: corners at x -3 and 5 give 1. With no grid or a
    /// missing corner cell, this component's own position serves instead.
    /// </summary>
    private Vector3 BoardCentre()
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null) return Transform.Position;
        var first = grid[0, 0];
        var last = grid[grid.numRows - 1, grid.numColumns - 1];
        return first != null && last != null ? (first.Transform.Position + last.Transform.Position) * 0.5f : Transform.Position;
    }
}
