using System.Globalization;
using Quor.Engine.Animation;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>How a message banner enters: at once, or from one side's look to the other's (versus levels).</summary>
public enum MotivatorAnimationMode { NONE = 0, PLAYER_TO_PLAYER = 1, PLAYER_TO_ENEMY = 2, ENEMY_TO_ENEMY = 3, ENEMY_TO_PLAYER = 4 }

/// <summary>
/// The banner that shows short messages over the board: well done at the end of each board (the level's last one
/// when it is won), whose turn it is, the
/// reshuffle notice (an action before every reshuffle, which waits 1 s for it) and the last-moves warning. A banner
/// takes one message at a time: from <see cref="Show"/> until its animation calls <see cref="OnMessageAvailable"/>,
/// further messages are dropped. The second kind (<see cref="isExtraTurnMessage"/>) is the versus extra-turn banner.
/// </summary>
public sealed class InBoardMessageController : Component
{
    public enum Message { EndBoard = 0, YourTurn = 1, EnemyTurn = 2, Reshuffle = 3, LastMoves = 4, YourExtraTurn = 5, EnemyExtraTurn = 6 }

    public const string ENTRY_STATE = "Entry";
    public const string ENTRY_USER_STATE = "Entry_User";
    public const string ENTRY_RIVAL_STATE = "Entry_Rival";
    public const string EXIT_TRIGGER = "Exit";
    public const string PLAYER1_EXTRA_KEY = "game_ui_versus_player1_extra";
    public const string PLAYER2_EXTRA_KEY = "game_ui_versus_player2_extra";
    public const float RESHUFFLE_WAIT = 1f;

    /// <summary>Each message's translation key, colour scheme (red for the enemy's side) and entry.</summary>
    public static readonly IReadOnlyDictionary<Message, (string Key, bool Red, MotivatorAnimationMode Mode)> Table =
        new Dictionary<Message, (string, bool, MotivatorAnimationMode)>
        {
            [Message.EndBoard] = ("game_message_welldone", false, MotivatorAnimationMode.NONE),
            [Message.YourTurn] = ("game_message_yourturn", false, MotivatorAnimationMode.PLAYER_TO_PLAYER),
            [Message.EnemyTurn] = ("game_message_enemyturn", true, MotivatorAnimationMode.ENEMY_TO_ENEMY),
            [Message.Reshuffle] = ("game_message_reshuffle", false, MotivatorAnimationMode.NONE),
            [Message.LastMoves] = ("game_message_lastmoves", false, MotivatorAnimationMode.NONE),
            [Message.YourExtraTurn] = ("game_ui_versus_stunned", false, MotivatorAnimationMode.PLAYER_TO_ENEMY),
            [Message.EnemyExtraTurn] = ("game_ui_versus_stunned", true, MotivatorAnimationMode.ENEMY_TO_PLAYER),
        };

    public bool isExtraTurnMessage;
    public Dictionary<Message, string> messages = new();
    public Animator? messageAnimator;
    public LocalizeNonRomanicSelector? text;
    public LocalizeNonRomanicSelector? text2;
    public Image? backgroundImage;
    public Color blueTextColor = new(0.85f, 0.95f, 1f);
    public Color blueBackgroundColor = new(0.12f, 0.3f, 0.7f, 0.92f);
    public Color redTextColor = new(1f, 0.9f, 0.85f);
    public Color redBackgroundColor = new(0.7f, 0.14f, 0.12f, 0.92f);
    public bool isAvailable = true;
    public Message currentMessage;
    public Animator? messageExtraTurnAnimator;
    public Label? textExtraTurn;
    public bool isAvailableMessageExtraTurn = true;
    public bool isExtraTurn;

    private BoardShuffleController? shuffle;
    private bool subscribed;

    static InBoardMessageController() =>
        MethodRegistry.Register<InBoardMessageController>(nameof(OnMessageAvailable), static c => c.OnMessageAvailable());

    protected override void OnCreate()
    {
        messageAnimator ??= Get<Animator>();
        InitTexts();
        // The steps of the reshuffle's wait are ready before the first reshuffle.
        WaitThen<InBoardMessageController, object?>.Reserve(1);
        if (isExtraTurnMessage) return;
        GameUiController.OnSetAsLastTurns += HandleOnSetAsLastTurns;
        Match3Logic.OnEndBoard += HandleEndBoard;
        Match3Logic.OnWinGame += HandleEndBoard;
        BattleController.OnTurnChanged += HandleOnBattleTurnChanged;
        BattleController.OnPlayerGotExtraMove += HandleOnPlayerGotExtraMove;
        BattleController.OnEnemyGotExtraMove += HandleOnEnemyGotExtraMove;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameUiController.OnSetAsLastTurns -= HandleOnSetAsLastTurns;
            Match3Logic.OnEndBoard -= HandleEndBoard;
            Match3Logic.OnWinGame -= HandleEndBoard;
            BattleController.OnTurnChanged -= HandleOnBattleTurnChanged;
            BattleController.OnPlayerGotExtraMove -= HandleOnPlayerGotExtraMove;
            BattleController.OnEnemyGotExtraMove -= HandleOnEnemyGotExtraMove;
        }
        subscribed = false;
        StopAllRoutines();
    }

    private void InitTexts()
    {
        messages.Clear();
        var table = LocalizedTexts.Table();
        if (table == null) Debug.LogError("[InBoardMessageController] - InitTexts: QuorManager.Instance is NULL");
        foreach (var (message, entry) in Table) messages[message] = table?.Get(entry.Key) ?? entry.Key;
        // The shown texts are made now rather than at their first showing in play, and the labels make room for the
        // longest of them, so that none grows their buffers when it is first shown.
        var longest = "";
        foreach (var message in Table.Keys)
        {
            var shown = GetText(message);
            if (shown.Length > longest.Length) longest = shown;
        }
        text?.MakeRoomFor(longest);
        text2?.MakeRoomFor(longest);
    }

    /// <summary>Registers the reshuffle notice as an action before every reshuffle of the board.</summary>
    public void InitComponent()
    {
        var manager = BoardEngineLinks.Manager;
        if (manager?.boardShuffleController == null) return;
        shuffle = manager.boardShuffleController;
        shuffle.AddActionBeforeReshuffle(ShowReshuffle);
    }

    // ---- Messages ----

    public void HandleOnSetAsLastTurns() => Set(Message.LastMoves);

    /// <summary>The reshuffle notice; the reshuffle itself starts 1 s later, whether or not the banner was free.</summary>
    public bool ShowReshuffle()
    {
        Set(Message.Reshuffle);
        RunRoutine(WaitThen.Call(this, shuffleAfterWait).AfterSeconds(RESHUFFLE_WAIT));
        return false;
    }

    /// <summary>The reshuffle's start, once the notice has had its wait.</summary>
    private static readonly Action<InBoardMessageController> shuffleAfterWait =
        static c => (c.shuffle ?? BoardEngineLinks.Manager?.boardShuffleController)?.FinishOneActionBeforeReshuffle();

    public void ShowLastMoves() => Set(Message.LastMoves);
    public void ShowEndBoard() => Set(Message.EndBoard);
    public void HandleEndBoard() => Set(Message.EndBoard);
    public void ShowYourTurn() => Set(Message.YourTurn);
    public void ShowEnemyTurn() => Set(Message.EnemyTurn);
    public void ShowPlayerExtraTurn() => Set(Message.YourExtraTurn);
    public void ShowEnemyExtraTurn() => Set(Message.EnemyExtraTurn);
    public void HandleReshuffle() => ShowReshuffle();

    private void Set(Message message)
    {
        currentMessage = message;
        Show(message);
    }

    /// <summary>Shows one message unless the banner is still playing the last one.</summary>
    public void Show(Message message)
    {
        if (!isAvailable) return;
        var entry = Table[message];
        if (entry.Red) TintRed();
        else TintBlue();
        isAvailable = false;
        var shown = GetText(message);
        if (text != null) text.text = shown;
        if (text2 != null) text2.text = shown;
        Enter(entry.Mode);
    }

    public string GetText(Message message)
    {
        var source = messages.TryGetValue(message, out var t) ? t : Table[message].Key;
        var culture = CultureInfo.CurrentCulture;
        // Upper-cased again only when the text or the culture changed since the last showing.
        if (upperTexts.TryGetValue(message, out var kept) && ReferenceEquals(kept.Source, source) && ReferenceEquals(kept.Culture, culture)) return kept.Upper;
        var upper = source.ToUpper(culture);
        upperTexts[message] = (source, culture, upper);
        return upper;
    }

    /// <summary>Each message's text as last shown, with what it was made from.</summary>
    private readonly Dictionary<Message, (string Source, CultureInfo Culture, string Upper)> upperTexts = new();

    public void TintBlue() => Tint(blueTextColor, blueBackgroundColor);

    public void TintRed() => Tint(redTextColor, redBackgroundColor);

    private void Tint(Color textColor, Color background)
    {
        if (backgroundImage != null) backgroundImage.Color = background;
        if (text != null) text.color = LocalizedTexts.IsRomanic() ? textColor : Color.White;
    }

    /// <summary>The trigger that starts an entry of the mode; none for an entry played at once.</summary>
    public static string? TriggerOf(MotivatorAnimationMode mode) => mode switch
    {
        MotivatorAnimationMode.PLAYER_TO_PLAYER => "PlayerToPlayer",
        MotivatorAnimationMode.PLAYER_TO_ENEMY => "PlayerToEnemy",
        MotivatorAnimationMode.ENEMY_TO_ENEMY => "EnemyToEnemy",
        MotivatorAnimationMode.ENEMY_TO_PLAYER => "EnemyToPlayer",
        _ => null,
    };

    public void Enter(MotivatorAnimationMode mode)
    {
        if (messageAnimator == null)
        {
            Debug.LogError("[InBoardMessageController] the banner has no animator: the message is not shown");
            isAvailable = true;
            return;
        }
        if (TriggerOf(mode) is { } trigger) messageAnimator.SetTrigger(trigger);
        else messageAnimator.Play(ENTRY_STATE, 0, 0f);
    }

    /// <summary>The banner's animation has played its message: the banner takes the next one.</summary>
    public void OnMessageAvailable()
    {
        if (isExtraTurnMessage) isAvailableMessageExtraTurn = true;
        else isAvailable = true;
    }

    // ---- The versus extra-turn banner ----

    public void HandleOnPlayerGotExtraMove() => ShowExtraMove(true);

    public void HandleOnEnemyGotExtraMove() => ShowExtraMove(false);

    public void HandleTurnChanged() => ExitExtraTurn();

    /// <summary>A versus turn change: whose turn it is, on the banner; an extra-turn banner showing goes.</summary>
    public void HandleOnBattleTurnChanged(BattleController.TurnStates turn)
    {
        HandleTurnChanged();
        if (turn == BattleController.TurnStates.playerTurn) ShowYourTurn();
        else if (turn == BattleController.TurnStates.enemyTurn) ShowEnemyTurn();
    }

    /// <summary>On the extra-turn banner; a message banner without the extra-turn parts shows it as one of its messages.</summary>
    public void ShowExtraMove(bool isForPlayer)
    {
        if (!isExtraTurnMessage && messageExtraTurnAnimator == null && textExtraTurn == null)
        {
            Set(isForPlayer ? Message.YourExtraTurn : Message.EnemyExtraTurn);
            return;
        }
        if (!isAvailableMessageExtraTurn) return;
        isAvailableMessageExtraTurn = false;
        EnterExtraTurn(isForPlayer);
    }

    public void EnterExtraTurn(bool isForPlayer)
    {
        var key = isForPlayer ? PLAYER1_EXTRA_KEY : PLAYER2_EXTRA_KEY;
        if (textExtraTurn != null) textExtraTurn.Text = LocalizedTexts.Table()?.Get(key) ?? key;
        messageExtraTurnAnimator?.Play(isForPlayer ? ENTRY_USER_STATE : ENTRY_RIVAL_STATE, 0, 0f);
        isExtraTurn = true;
    }

    public void ExitExtraTurn()
    {
        if (!isExtraTurn) return;
        messageExtraTurnAnimator?.SetTrigger(EXIT_TRIGGER);
        isExtraTurn = false;
    }
}
