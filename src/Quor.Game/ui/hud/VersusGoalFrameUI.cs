using System.Collections;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using TurnStates = BattleController.TurnStates;

namespace QuorCasual.UI;

/// <summary>One side of the versus panel: its portrait while active and inactive, and the objects shown for each.</summary>
[Serializable]
public class VersusPlayerConfig
{
    public Image? portraitOn;
    public Image? portraitOff;
    public SceneObject? objectOn;
    public SceneObject? objectOff;
}

/// <summary>
/// The goal display of a versus level: both sides' portraits, the side whose turn it is lit, and the cells the
/// player still has to own (a tick once none are left). The first turn change is shown without animation, every
/// later one through the animator when there is one.
/// </summary>
public class VersusGoalFrameUI : Component
{
    public const string VS_KEY = "Vs";
    public const string VS_KEY_OFF = "_BN";
    public const int PLAYER_1_INDEX = 0;
    public const int PLAYER_2_INDEX = 1;
    public const string PORTRAIT_ATLAS = "PortraitAtlas";

    public RectTransform? separator;
    public SceneObject? check;
    public Image? tileIcon;
    public VersusPlayerConfig[] playersConfig = Array.Empty<VersusPlayerConfig>();
    public Label? playerTilesRemainingCount;
    public Image? tickCompleted;
    public string player1OnAnimatorState = "Versus_P1_On";
    public string player2OnAnimatorState = "Versus_P2_On";
    public Sprite[] gameAtlas = Array.Empty<Sprite>();
    public float percentToWin;

    /// <summary>The loaded portrait pictures; none until an atlas is found.</summary>
    public PortraitAtlasLoader? portraitAtlas;

    public Animator? anim;
    public bool firsTurn = true;

    private bool subscribed;
    private AbstractWinCondition.UpdateGoalInfoHandler? goalHandler;
    private Action<TurnStates>? turnHandler;

    protected override void OnCreate() => anim = Get<Animator>();

    public void InitComponent(string[] playerKeys, int currentTilesToReach)
    {
        StartRoutine(LoadPortraitAtlas(playerKeys));
        UpdateCounter(currentTilesToReach.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BattleController_OnTurnChanged(TurnStates.playerTurn);
        if (subscribed) return;
        subscribed = true;
        goalHandler ??= AbstractWinCondition_OnUpdateGoalInfo;
        turnHandler ??= BattleController_OnTurnChanged;
        AbstractWinCondition.OnUpdateGoalInfo += goalHandler;
        BattleController.OnTurnChanged += turnHandler;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        AbstractWinCondition.OnUpdateGoalInfo -= goalHandler;
        BattleController.OnTurnChanged -= turnHandler;
    }

    public void AbstractWinCondition_OnUpdateGoalInfo(AbstractWinCondition condition, string newPercentage, string variation, AbstractTile? tile)
    {
        if (condition is QuorBattleModeWinCondition) UpdateCounter(newPercentage);
    }

    /// <summary>A count that is not an integer changes nothing; above 0 it is shown, otherwise the tick is.</summary>
    public void UpdateCounter(string newCount)
    {
        if (!int.TryParse(newCount, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)) return;
        if (playerTilesRemainingCount != null)
        {
            playerTilesRemainingCount.Text = newCount;
            playerTilesRemainingCount.SceneObject.SetActive(value > 0);
        }
        if (tickCompleted != null) tickCompleted.SceneObject.SetActive(value <= 0);
    }

    public void BattleController_OnTurnChanged(TurnStates turn)
    {
        if (anim == null) ChangePlayerActivation(turn);
        else if (firsTurn)
        {
            anim.Enabled = false;
            ChangePlayerActivation(turn);
        }
        else
        {
            anim.Enabled = true;
            AnimateVersusPlayers(turn);
        }
        firsTurn = false;
    }

    public void ChangePlayerActivation(TurnStates turn)
    {
        var player = GetPlayerConfig(PLAYER_1_INDEX);
        var enemy = GetPlayerConfig(PLAYER_2_INDEX);
        if (player?.objectOn == null || player.objectOff == null || enemy?.objectOn == null || enemy.objectOff == null) return;
        if (turn == TurnStates.none) return;
        var playerTurn = turn == TurnStates.playerTurn;
        player.objectOn.SetActive(playerTurn);
        player.objectOff.SetActive(!playerTurn);
        enemy.objectOn.SetActive(!playerTurn);
        enemy.objectOff.SetActive(playerTurn);
    }

    public void AnimateVersusPlayers(TurnStates turn)
    {
        if (anim == null) return;
        if (turn == TurnStates.playerTurn) anim.Play(player1OnAnimatorState);
        else if (turn == TurnStates.enemyTurn) anim.Play(player2OnAnimatorState);
    }

    public VersusPlayerConfig? GetPlayerConfig(int index) => index >= 0 && index < playersConfig.Length ? playersConfig[index] : null;

    /// <summary>The atlas picture of that name (case and ".png" ignored); none without an atlas.</summary>
    public Sprite? GetPortraitSpriteFromAtlas(string spriteName)
    {
        if (portraitAtlas == null) return null;
        var wanted = Plain(spriteName);
        foreach (var sprite in portraitAtlas.sprites)
            if (sprite != null && Plain(sprite.Name) == wanted) return sprite;
        return null;
    }

    private static string Plain(string name) => name.ToLowerInvariant().Replace(".png", "", StringComparison.Ordinal);

    /// <summary>
    /// The portraits come from the built-in portrait atlas (a list of pictures registered as "PortraitAtlas"); the
    /// game ships every picture built in, so no bundle is waited for. Without an atlas the images keep their pictures.
    /// </summary>
    public IEnumerator LoadPortraitAtlas(string[] playerKeys)
    {
        if (!portraitAtlas.IsAlive()) portraitAtlas = PortraitAtlasLoader.Create(Transform);
        for (var i = 0; i < playerKeys.Length; i++)
        {
            var config = GetPlayerConfig(i);
            if (string.IsNullOrEmpty(playerKeys[i]) || config == null) continue;
            var name = Plain(playerKeys[i] + VS_KEY);
            if (name.Length == 0) continue;
            if (config.portraitOn != null && GetPortraitSpriteFromAtlas(name) is { } on) config.portraitOn.Sprite = on;
            if (config.portraitOff != null && GetPortraitSpriteFromAtlas(name + VS_KEY_OFF) is { } off) config.portraitOff.Sprite = off;
        }
        foreach (var config in playersConfig)
        {
            if (config.portraitOn != null) config.portraitOn.Color = Color.White;
            if (config.portraitOff != null) config.portraitOff.Color = Color.White;
        }
        yield break;
    }
}
