/*
 * Checks the versus mode from single cells up to the enemy's choice of move, and in a second class
 * the outline drawn around owned cells. Tests lay out a board from text rows, step the host so
 * that the cells take their starting owners, and only then add the turn controller, the goal or
 * the move limit through the helpers. Captures depend on the controller's current turn, the goal
 * follows the owner changes, and the move chooser sorts candidates into buckets and picks by score
 * and difficulty. Where the chooser draws random numbers, several seeds are tried so that the
 * result cannot rest on one lucky draw.
 */
using Quor.Engine.Objects;
using Quor.Game.Tests.Board.Gravity;
using static BattleBoardPiece;

namespace Quor.Game.Tests.Board.Mechanics;

/// <summary>
/// The versus mode: battle cells ("b" unowned, "p" the player's, "q" the enemy's) captured by the side whose turn it
/// is, the battle goal, the turn controller's rules and the enemy's choice of move.
/// </summary>
public class BattleTests : PlayFixture
{
    /// <summary>
    /// The cast throws for an ordinary cell, so use it only where the row text gives the cell an
    /// owner letter.
    /// </summary>
    private BattleBoardPiece Cell(int r, int c) => (BattleBoardPiece)P(r, c);

    /// <summary>
    /// Call this after the board is laid out: the controller is handed to the battle cells that
    /// exist at that moment, besides being listed with the board's controllers. The caller sets the
    /// turn.
    /// </summary>
    private BattleMatcherController AddEnemy()
    {
        var enemy = new SceneObject("Battle", demo.board.Transform).Add<BattleMatcherController>();
        demo.board.abstractBoardControllers.Add(enemy);
        for (var r = 0; r < demo.grid.numRows; r++)
            for (var c = 0; c < demo.grid.numColumns; c++)
                if (demo.grid[r, c] is BattleBoardPiece cell) cell.battleController = enemy;
        return enemy;
    }

    /// <summary>
    /// The target is set before InitComponent runs, and the goal counts the player's cells during
    /// that call. The cells must have their owners by then, so tests step the host first.
    /// </summary>
    private QuorBattleModeWinCondition AddGoal(int target)
    {
        var goal = new SceneObject("QuorBattleModeWinCondition").Add<QuorBattleModeWinCondition>();
        goal.battlePiecesToOwn = target;
        goal.InitComponent();
        return goal;
    }

    /// <summary>
    /// The move limit is reached through the renderer, so it must be set there and not merely
    /// created. It is also returned, so that a test can change the number of moves later.
    /// </summary>
    private LoseMoves AddMoves(int moves)
    {
        var lose = new SceneObject("LoseConditions").Add<LoseMoves>();
        lose.remainingMoves = moves;
        demo.renderer.loseCondition = lose;
        return lose;
    }

    // ---- Cells and goal ----

    public static TheoryData<string, BattleController.TurnStates?, PieceOwnedBy, int, string> Captures => new()
    {
        { "q", BattleController.TurnStates.playerTurn, PieceOwnedBy.player, 1, "-1" },
        { "p", BattleController.TurnStates.enemyTurn, PieceOwnedBy.enemy, 0, "+1" },
        { "p", BattleController.TurnStates.playerTurn, PieceOwnedBy.player, 1, "-0" },
        { "q", BattleController.TurnStates.none, PieceOwnedBy.enemy, 0, "-0" },
        { "b", null, PieceOwnedBy.none, 0, "-0" },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void A_tile_destroyed_on_a_battle_cell_passes_it_to_the_side_whose_turn_it_is(string owner, BattleController.TurnStates? turn, PieceOwnedBy expected, int playerCells, string decrement)
    {
        Play("1" + owner, "2b", "3b");
        // Cells announce their starting owners by the end of these two steps. Running them before
        // the subscriptions below keeps those notices out of the count of changes.
        host.Step();
        host.Step();
        // A null turn leaves the board without any controller, which differs from a controller
        // whose turn is none. In both cases the cell keeps its owner.
        if (turn.HasValue) AddEnemy().turn = turn.Value;
        var goal = AddGoal(3);
        var texts = new List<string>();
        AbstractWinCondition.OnUpdateGoalInfo += (_, text, dec, _) => texts.Add(text + " " + dec);
        var changes = 0;
        OnBattelBoardPieceOwnerChanged += _ => changes++;
        T(0, 0).Destroy(true, true, true, true);
        host.Step();
        Assert.Equal(expected, Cell(0, 0).ownedBy);
        Assert.Equal(playerCells, goal.playerPieces);
        // A capture is announced whenever a side has the turn, even if that side owned the cell
        // already: a player's cell hit in the player's turn still counts as one change.
        Assert.Equal(turn is BattleController.TurnStates.playerTurn or BattleController.TurnStates.enemyTurn ? 1 : 0, changes);
        // The text starts with the cells still missing from the target of 3, followed by the
        // change. Taking an enemy cell gives "2 -1", losing a cell gives "3 +1", and hitting one's
        // own gives "2 -0".
        if (changes > 0) Assert.Equal((3 - playerCells) + " " + decrement, texts[^1]);
    }

    [Fact]
    public void An_effect_hit_captures_by_the_turn_and_every_cell_announces_its_starting_owner_once()
    {
        var announced = new List<PieceOwnedBy>();
        // Subscribed before the board is laid out, because the starting owners are what is to be
        // heard here.
        OnBattelBoardPieceOwnerChanged += cell => announced.Add(cell.ownedBy);
        Play("1p", "2b", "3q");
        host.Step();
        host.Step();
        Assert.Equal(new[] { PieceOwnedBy.player, PieceOwnedBy.none, PieceOwnedBy.enemy }, announced);
        var enemy = AddEnemy();
        enemy.turn = BattleController.TurnStates.enemyTurn;
        Cell(1, 0).HitPiece();
        Assert.Equal(PieceOwnedBy.enemy, Cell(1, 0).ownedBy);
        // A cell of the player's has no layers left and one of the enemy's has two. The middle
        // cell began unowned and reads two after its capture by the enemy.
        Assert.Equal((0, 2, 2), (Cell(0, 0).GetLayersLeft() == 0 ? 0 : -1, Cell(1, 0).GetLayersLeft(), Cell(2, 0).GetLayersLeft()));
    }

    [Fact]
    public void The_goal_is_met_on_a_stable_board_or_at_once_with_no_moves_left()
    {
        Play("1p", "2p", "3b");
        host.Step();
        host.Step();
        var moves = AddMoves(3);
        var goal = AddGoal(2);
        Assert.Equal(2, goal.playerPieces);
        // The target of 2 is already reached and nothing remains to be taken, yet the goal is not
        // met until a stable board sets canWin.
        Assert.False(goal.Check());
        Assert.Equal(0, goal.GetWinConditionStatus().remaining[0]);
        goal.HandleOnStableBoard();
        Assert.True(goal.canWin);
        Assert.True(goal.Check());

        var second = AddGoal(3);
        Assert.False(second.Check());
        Assert.Equal(1, second.GetWinConditionStatus().remaining[0]);
        second.battlePiecesToOwn = 2;
        // With no moves left the goal does not wait for a stable board. No HandleOnStableBoard
        // call was made on this second goal, and its two cells against a lowered target of 2 are
        // enough.
        moves.remainingMoves = 0;
        Assert.True(second.Check());
    }

    [Fact]
    public void A_target_lost_again_before_the_board_settles_does_not_win()
    {
        Play("1p", "2p", "3b");
        host.Step();
        host.Step();
        AddMoves(3);
        var goal = AddGoal(2);
        var enemy = AddEnemy();
        enemy.turn = BattleController.TurnStates.enemyTurn;
        // The enemy takes one of the two cells the goal had counted, leaving 1 of 2 when the board
        // settles.
        Cell(0, 0).HitPiece();
        goal.HandleOnStableBoard();
        Assert.False(goal.canWin);
        Assert.False(goal.Check());
    }

    [Theory]
    [InlineData(new[] { "1p", "2q", "3b" }, BattleController.TurnStates.playerTurn, "1,0")]
    [InlineData(new[] { "1p", "2q", "3b" }, BattleController.TurnStates.enemyTurn, "0,0")]
    [InlineData(new[] { "1q", "2q", "3b" }, BattleController.TurnStates.enemyTurn, "2,0")]
    public void The_target_search_aims_at_the_cells_the_side_in_turn_should_take(string[] rows, BattleController.TurnStates turn, string target)
    {
        Play(rows);
        host.Step();
        host.Step();
        AddEnemy().turn = turn;
        var found = new BattleModeWinConditionAISearch().GetWinConditionCandidates();
        // Cells of the other side come before unowned ones. The player aims at the enemy's cell in
        // row 1 and the enemy at the player's in row 0; only when the player has none does the
        // enemy turn to the unowned cell in row 2.
        Assert.Equal(new[] { target }, found.Pieces!.Select(p => At(p)));
    }

    // ---- The turn controller ----

    [Fact]
    public void The_enemy_acts_first_after_the_initial_delay_then_every_few_moves()
    {
        Play("1b");
        var enemy = AddEnemy();
        enemy.turnsBeforeActing = 2;
        enemy.initialTurnsDelay = 1;
        var acts = new List<int>();
        for (var move = 1; move <= 9; move++)
        {
            // The pass is reported before the question is asked. With a delay of 1 and a pause of
            // 2 the first action comes on move 1 + 2 = 3, and then on each second move.
            enemy.TurnPassed();
            if (enemy.HasActionThisTurn()) acts.Add(move);
        }
        Assert.Equal(new[] { 3, 5, 7, 9 }, acts);
    }

    /// <summary>
    /// Makes a special tile that stands outside the grid, since the controller is told of it
    /// directly. The default arguments describe one that earns an extra move.
    /// </summary>
    private static BombTile Special(int type = TileTypeAsset.BOMB, bool byPlayer = true)
    {
        var tile = new SceneObject("Special").Add<BombTile>();
        tile.isTrigger = true;
        tile.tileType = type;
        tile.isCreatedByPlayer = byPlayer;
        return tile;
    }

    /// <summary>
    /// Values are the tile type, made by the player, made by an effect, somebody listening, and the
    /// expected grant. Each refused case differs from the first in a single value, so it shows that
    /// this value alone is enough to refuse.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, string> Grants => new()
    {
        { TileTypeAsset.BOMB, true, false, true, true, "a special made by the move's own match" },
        { TileTypeAsset.TIMEBOMB, true, false, true, false, "a time bomb" },
        { TileTypeAsset.BOMB, true, true, true, false, "a special made by a colour-bomb effect" },
        { TileTypeAsset.BOMB, false, false, true, false, "a special the move's match did not make" },
        { TileTypeAsset.BOMB, true, false, false, false, "nobody listens for extra moves" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_created_special_grants_the_player_one_extra_move(int type, bool byPlayer, bool byEffect, bool listened, bool granted, string because)
    {
        Play("1b");
        var enemy = AddEnemy();
        var heard = 0;
        if (listened) BattleController.OnPlayerGotExtraMove += () => heard++;
        var tile = Special(type, byPlayer);
        // The effect's notice must come before the creation notice, as it marks the tile to be
        // ignored. The mark is used up by the creation, which is why the list must not hold the
        // tile at the end.
        if (byEffect) enemy.HandleOnTriggerCreatedByDestroyEffect(tile);
        enemy.HandleOnTileCreated(tile);
        // A second special of the same move grants nothing more.
        if (granted) enemy.HandleOnTileCreated(Special());
        Assert.True(granted == enemy.playerHasExtraMove, because);
        Assert.Equal(granted ? 1 : 0, heard);
        Assert.DoesNotContain(tile, enemy.tilesToIgnoreForExtraTurns);
    }

    [Theory]
    [InlineData(-1, 3, 3)]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    public void The_enemy_extra_moves_keep_to_their_maximum(int maximum, int specials, int expected)
    {
        Play("1b");
        var enemy = AddEnemy();
        enemy.maxEnemyExtraMoves = maximum;
        enemy.turn = BattleController.TurnStates.enemyTurn;
        // An empty listener is enough. The cases above show that the player gets no extra move
        // when nobody listens, so the enemy's side is given a listener too.
        BattleController.OnEnemyGotExtraMove += () => { };
        var played = 0;
        for (var i = 0; i < specials; i++)
        {
            // Lifts the block that stops a second grant within one move, so each round of the loop
            // stands for a new move.
            enemy.isBlockingExtraMovesEventLaunch = false;
            enemy.HandleOnTileCreated(Special());
            if (!enemy.enemyHasExtraMove) continue;
            // Plays the extra move by hand: the flag is spent and the counter goes up. With a
            // maximum of 2 the third special is refused because the counter stands at 2; a maximum
            // of 0 refuses from the start, and -1 sets no limit.
            enemy.enemyHasExtraMove = false;
            enemy.currentEnemyExtraMoves++;
            played++;
        }
        Assert.Equal(expected, played);
    }

    [Fact]
    public void Turn_changes_lock_the_swap_input_and_the_move_count_for_the_enemy_and_give_them_back()
    {
        Play("1b");
        var moves = AddMoves(5);
        var enemy = AddEnemy();
        var turns = new List<BattleController.TurnStates>();
        BattleController.OnTurnChanged += t => turns.Add(t);
        var input = demo.manager.tileSwitchInput!;
        enemy.ChangeTurnToEnemy();
        Assert.False(input.IsInputEnabled());
        Assert.True(moves.isEnemyTurn);
        // During the enemy's turn the move logic runs without spending a move, so the player's
        // count stays at 5.
        moves.LogicChain();
        Assert.Equal(5, moves.remainingMoves);
        enemy.ChangeTurnToPlayer();
        Assert.True(input.IsInputEnabled());
        Assert.False(moves.isEnemyTurn);
        Assert.Equal(new[] { BattleController.TurnStates.enemyTurn, BattleController.TurnStates.playerTurn }, turns);
    }

    [Fact]
    public void The_message_banner_shows_whose_turn_it_is_and_the_extra_moves()
    {
        Play("1b");
        // The banner has to exist before the first change of turn, or it would miss that message.
        var banner = QuorCasual.UI.HudWidgets.BuildMessageBanner(Quor.Engine.UI.Canvas.Create("Messages").SceneObject);
        var enemy = AddEnemy();
        enemy.ChangeTurnToEnemy();
        Assert.Equal(QuorCasual.UI.InBoardMessageController.Message.EnemyTurn, banner.currentMessage);
        banner.OnMessageAvailable();
        enemy.ChangeTurnToPlayer();
        Assert.Equal(QuorCasual.UI.InBoardMessageController.Message.YourTurn, banner.currentMessage);
        banner.OnMessageAvailable();
        enemy.HandleOnTileCreated(Special());
        Assert.True(enemy.playerHasExtraMove);
        Assert.Equal(QuorCasual.UI.InBoardMessageController.Message.YourExtraTurn, banner.currentMessage);
    }

    // ---- The enemy's choice ----

    [Theory]
    [InlineData(50f, 5, 2)]
    [InlineData(100f, 5, 4)]
    [InlineData(0f, 5, 0)]
    [InlineData(99f, 3, 1)]
    [InlineData(100f, 1, 0)]
    [InlineData(30f, 2, 0)]
    public void The_difficulty_picks_the_position_in_the_sorted_bucket(float difficulty, int entries, int index) =>
        Assert.Equal(index, BattleMatcherController.DifficultyIndex(difficulty, entries));

    [Fact]
    public void Sorting_by_score_puts_the_later_candidate_first_among_equals()
    {
        var moves = Enumerable.Range(0, 4).Select(_ => new PossibleMatch()).ToList();
        var bucket = new List<BattleMatcherController.PossibleMatchAndValue>
        {
            new(moves[0], 2), new(moves[1], 1), new(moves[2], 2), new(moves[3], 0),
        };
        // Scores rise from first to last, giving 0, 1, 2, 2. The two candidates with score 2 come
        // out in reverse order, moves[2] before moves[0], which matters because the difficulty
        // picks by position.
        var sorted = BattleMatcherController.SortByScore(bucket);
        Assert.Equal(new[] { moves[3], moves[1], moves[2], moves[0] }, sorted.Select(e => e.possibleMatch));
    }

    [Fact]
    public void A_move_scores_by_the_owners_of_its_battle_cells_and_its_special_tiles()
    {
        Play("1p 2b 3q 4", "5b 1b 2b 3b");
        host.Step();
        var bomb = Spawn<BombTile>(1, 0, TileTypeAsset.BOMB, 1);
        var colorBomb = Spawn<ColorBombTile>(1, 1, TileTypeAsset.COLORBOMB, 0);
        // Covers one cell of the player's, one unowned, one of the enemy's and one ordinary cell,
        // for 2 in all. The false in the result says that no special tile takes part.
        var plain = new PossibleMatch(new List<AbstractTile> { T(0, 0), T(0, 1), T(0, 2), T(0, 3) }, T(0, 0), DirectionToMoveTile.Down);
        Assert.Equal((2, false), BattleMatcherController.Score(plain));
        var special = new PossibleMatch(new List<AbstractTile> { bomb, colorBomb, T(1, 2) }, bomb, DirectionToMoveTile.Up);
        // Each of the three unowned cells gives 1, the bomb adds 10 and the colour bomb 20, which
        // makes 33.
        Assert.Equal((1 + 10 + 1 + 20 + 1, true), BattleMatcherController.Score(special));
    }

    [Fact]
    public void Without_chances_the_enemy_plays_only_three_tile_moves_preferring_positive_scores()
    {
        Play("1p 2p 3p 4q", "5q 1q 2q 3q", "4b 5b 1b 2b");
        host.Step();
        var enemy = AddEnemy();
        enemy.difficulty = 100f;
        // The first pair names the tile that is moved. The cells need not form a real line,
        // because the chooser is handed the candidates and only their number of tiles and their
        // scores matter here.
        PossibleMatch Move(params (int, int)[] cells) =>
            new(cells.Select(c => T(c.Item1, c.Item2)).ToList(), T(cells[0].Item1, cells[0].Item2), DirectionToMoveTile.Right);
        var four = Move((0, 0), (0, 1), (0, 2), (2, 0));
        var negative = Move((1, 1), (1, 2), (1, 3));
        var weak = Move((2, 1), (2, 2), (2, 3));
        var strong = Move((0, 0), (0, 1), (2, 0));
        for (var seed = 0; seed < 20; seed++)
        {
            Quor.Engine.Maths.SharedRandom.Seed(seed);
            // The four-tile move and the negative one are left out, so the sorted bucket holds
            // weak and then strong. Difficulty 100 takes its last entry.
            Assert.Same(strong, enemy.AIMatchPriorityChooser(new List<PossibleMatch> { four, negative, weak, strong }));
        }
        enemy.difficulty = 0f;
        // Difficulty 0 takes the first entry of the same bucket. That is weak and not the
        // lower-scored negative, since positive moves are preferred as a group before the
        // difficulty is applied.
        Assert.Same(weak, enemy.AIMatchPriorityChooser(new List<PossibleMatch> { four, negative, weak, strong }));
        // With no positive three-tile move, the negative one is still played ahead of the four.
        Assert.Same(negative, enemy.AIMatchPriorityChooser(new List<PossibleMatch> { four, negative }));
    }

    // Each case: the moves on the board (a three with a bomb on a battle cell, a four), the large bucket's limit of
    // actions, and which is played when the drawn bucket is empty.
    [Theory]
    [InlineData("only moves with a special, the special bucket not drawn", true, false, -1, "special")]
    [InlineData("only a four, the large bucket not drawn", false, true, -1, "four")]
    [InlineData("only a four, the large bucket closed for this turn", false, true, 0, "four")]
    [InlineData("a special and a four, neither drawn: the special comes first", true, true, -1, "special")]
    public void An_empty_drawn_bucket_falls_back_to_another_so_any_possible_move_is_played(string because, bool withSpecial, bool withFour, int largeLimit, string expected)
    {
        Play("1p 2p 3p 4p", "5b 1b 2b 3b");
        host.Step();
        // The bomb stands on a battle cell, which makes the first candidate a move with a special.
        var bomb = Spawn<BombTile>(1, 0, TileTypeAsset.BOMB, 1);
        var enemy = AddEnemy();
        enemy.consecutiveTurnsEnemyCanCreateTriggers = largeLimit;
        var special = new PossibleMatch(new List<AbstractTile> { bomb, T(1, 1), T(1, 2) }, bomb, DirectionToMoveTile.Up);
        var four = new PossibleMatch(new List<AbstractTile> { T(0, 0), T(0, 1), T(0, 2), T(0, 3) }, T(0, 0), DirectionToMoveTile.Down);
        var moves = new List<PossibleMatch>();
        if (withSpecial) moves.Add(special);
        if (withFour) moves.Add(four);
        for (var seed = 0; seed < 10; seed++)
        {
            Quor.Engine.Maths.SharedRandom.Seed(seed);
            Assert.True(ReferenceEquals(expected == "special" ? special : four, enemy.AIMatchPriorityChooser(moves)), because);
        }
        // The right move alone does not prove an orderly fallback, so the log must also be free of
        // the chooser's failure message.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("chooser failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_large_bucket_opens_by_its_chance_only_for_the_first_actions_of_a_turn()
    {
        Play("1p 2p 3p 4p", "5b 1b 2b 3b");
        host.Step();
        var enemy = AddEnemy();
        // A chance of 100 takes the luck out of the draw, so the limit on actions alone decides
        // between the two moves.
        enemy.chanceToCreateTrigger = 100f;
        enemy.consecutiveTurnsEnemyCanCreateTriggers = 1;
        var four = new PossibleMatch(new List<AbstractTile> { T(0, 0), T(0, 1), T(0, 2), T(0, 3) }, T(0, 0), DirectionToMoveTile.Down);
        var three = new PossibleMatch(new List<AbstractTile> { T(1, 0), T(1, 1), T(1, 2) }, T(1, 0), DirectionToMoveTile.Up);
        Assert.Same(four, enemy.AIMatchPriorityChooser(new List<PossibleMatch> { three, four }));
        // One action has now been made and the limit is 1, so the large bucket is closed and the
        // three-tile move is played.
        enemy.consecutiveActionsCounter = 1;
        Assert.Same(three, enemy.AIMatchPriorityChooser(new List<PossibleMatch> { three, four }));
        enemy.HandleOnTurnChanged(BattleController.TurnStates.playerTurn);
        Assert.Equal(0, enemy.consecutiveActionsCounter);
    }
}

/// <summary>The territory outline of battle cells: each quarter's piece from its sides' and diagonal's owners.</summary>
public class BattleRendererTests : PlayFixture
{
    /// <summary>
    /// Held as one shared instance, because the look is compared as a whole and the expected value
    /// must contain the same sprite.
    /// </summary>
    private static readonly Quor.Engine.Rendering.Sprite Rounded = new(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, 1f, "rounded");

    private static Quor.Engine.Rendering.Sprite Named(string name) => new(new Quor.Engine.Rendering.Texture(1, 1), (0, 0, 1, 1), System.Numerics.Vector2.Zero, 1f, name);

    /// <summary>
    /// The cell and the four sprites must be set before UpdateRenderer runs. The sprite names serve
    /// as letters for the expected text.
    /// </summary>
    private BattleBoardPieceRenderer RendererOn(int r, int c)
    {
        var renderer = new SceneObject("Battle art", P(r, c).Transform).Add<BattleBoardPieceRenderer>();
        renderer.boardPiece = P(r, c);
        (renderer.rounded, renderer.normalBorder, renderer.normal, renderer.corner) = (Named("R"), Named("B"), Named("N"), Named("C"));
        renderer.UpdateRenderer();
        return renderer;
    }

    /// <summary>
    /// Asks for each quarter which two sides and which diagonal it touches, compares their owners
    /// with the cell's own, and joins the names of the chosen sprites in slot order.
    /// </summary>
    private static string Looks(BattleBoardPieceRenderer renderer) => string.Join(" ", Enumerable.Range(0, 4).Select(i =>
    {
        var slot = (BattleBoardPieceRenderer.PieceSlot)i;
        var (a, b, d) = BattleBoardPieceRenderer.SensesOf(slot);
        return renderer.LookOf(slot, renderer.IsSameOwner(a), renderer.IsSameOwner(b), renderer.IsSameOwner(d)).Sprite!.Name;
    }));

    // Quarters top-left, top-right, bottom-left, bottom-right: R rounded, B border, N plain fill, C inner corner.
    [Theory]
    [InlineData(new[] { "1q 2q 3q", "4q 5p 1q", "2q 3q 4q" }, 1, 1, "R R R R", "a lone cell")]
    [InlineData(new[] { "1q 2q 3q 4q", "5q 1p 2p 3q", "4q 5q 1q 2q" }, 1, 1, "R B R B", "two side by side")]
    [InlineData(new[] { "1p 2p 3q", "4p 5p 1q", "2q 3q 4q" }, 0, 0, "R B B N", "the corner of a 2 by 2 block")]
    [InlineData(new[] { "1p 2p 3q", "4p 5q 1q", "2q 3q 4q" }, 0, 0, "R B B C", "the bend of an L")]
    [InlineData(new[] { "1b 2b 3b", "4b 5b 1b", "2b 3b 4b" }, 1, 1, "N N N N", "unowned cells join like any owner")]
    [InlineData(new[] { "1 2 3", "4 5p 1", "2 3 4" }, 1, 1, "R R R R", "neighbours that are no battle cells")]
    public void Each_quarter_takes_its_piece_from_the_owners_around_it(string[] rows, int r, int c, string looks, string because)
    {
        // In the L case the cell at 0,0 has the same owner to its right and below but not on the
        // diagonal. The outer quarter is rounded, two quarters take a border, and the bottom-right
        // one gets the inner corner; with the diagonal owned too it would be plain fill.
        Play(rows);
        host.Step();
        host.Step();
        Assert.True(looks == Looks(RendererOn(r, c)), because + ": " + Looks(RendererOn(r, c)));
    }

    [Fact]
    public void Pieces_are_flipped_and_turned_into_place()
    {
        Play("1b");
        // No cell is attached, because LookOf takes the owner comparisons as arguments and needs
        // only the sprites.
        var renderer = new SceneObject("Battle art").Add<BattleBoardPieceRenderer>();
        renderer.rounded = Rounded;
        Assert.Equal(new BattleBoardPieceRenderer.SlotLook(Rounded, true, true, 0f), renderer.LookOf(BattleBoardPieceRenderer.PieceSlot.BOTTOMRIGHT, false, false, false));
        // When only the first side has the same owner the border piece is turned, by -90 or 90
        // degrees depending on the quarter. When only the second side has, the checks below look
        // at the flips instead.
        Assert.Equal(-90f, renderer.LookOf(BattleBoardPieceRenderer.PieceSlot.TOPRIGHT, true, false, false).ZAngle);
        Assert.Equal(90f, renderer.LookOf(BattleBoardPieceRenderer.PieceSlot.BOTTOMLEFT, true, false, false).ZAngle);
        Assert.True(renderer.LookOf(BattleBoardPieceRenderer.PieceSlot.TOPRIGHT, false, true, false).FlipX);
        Assert.False(renderer.LookOf(BattleBoardPieceRenderer.PieceSlot.BOTTOMLEFT, false, true, false).FlipY);
    }
}
