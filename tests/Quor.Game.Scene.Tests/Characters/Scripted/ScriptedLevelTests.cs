/*
 * Plays shipped levels in the real board scene to check that scripted characters run their action
 * lists and leave nothing behind. The first test takes its levels from the catalogue and lets the
 * automatic player finish each one. The others open chosen levels, leave them through an empty
 * scene and often open them again, because static events, the shared input lock and the closed
 * cells outlive a scene. Waits are bounded in frames, so a stalled list fails a test instead of
 * hanging it.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using QuorCasual.UI;

namespace Quor.Game.Tests.Characters.Scripted;

/// <summary>Every shipped level with scripted characters, played by the automatic player in the board scene.</summary>
public sealed class ScriptedLevelTests : BoardSceneTest
{
    /// <summary>
    /// The limit applies to each wait separately, so a level may use it twice: once until its steps
    /// have run and once until it ends.
    /// </summary>
    private const int MAX_FRAMES = 12_000;

    /// <summary>Chapter and level number of every shipped level whose boards carry "charactersV2" templates.</summary>
    public static TheoryData<string, int> ScriptedLevels()
    {
        // The numbers start at 1 and follow the place in the chapter, so the counter also rises
        // for levels that are left out. If only the second level has characters, it is listed as
        // 2. Levels without the key or with an empty array on each board are skipped.
        var data = new TheoryData<string, int>();
        var content = Quor.Engine.Hosting.HeadlessHost.FindRepoFolder(Path.Combine("data", "content"))!;
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "Levels.json")));
        foreach (var chapter in catalogue.RootElement.GetProperty("chapter").EnumerateObject())
        {
            var n = 0;
            foreach (var level in chapter.Value.GetProperty("coreMemories").EnumerateArray())
            {
                n++;
                if (level.GetProperty("puzzle").EnumerateArray().Any(b => b.TryGetProperty("charactersV2", out var c) && c.GetArrayLength() > 0)) data.Add(chapter.Name, n);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScriptedLevels))]
    public void A_level_with_scripted_characters_runs_their_lists_until_it_ends(string chapter, int number)
    {
        UseAutoplay();
        QuorBoardScene.FillPlayContext(chapter, number, DifficultEnum.Normal);
        host.World.Scenes.Load(QuorBoardScene.GAME_SCENE);
        host.Step();
        // Keeps the driver from quitting at the end of the level, as the checks below still need
        // the running host.
        host.World.FindFirst<AutoplayDriver>()!.quitWhenDone = false;
        var characters = host.World.FindAll<Character>();
        Assert.NotEmpty(characters);
        Assert.All(characters, c => Assert.NotNull(c.Animator));
        Assert.All(characters, c => Assert.NotEmpty(c.Actions!.actions));
        // Every character calls the animator operations its steps name (up to two of them, grouped steps included).
        var wanted = characters.Sum(c => Math.Min(2, c.GetAllInChildren<AnimationAction>(true).Select(a => a.Data.methodToCall).Distinct().Count()));
        // The wait polls every frame, so a set is used to count each pair of character and method
        // once, however long the animation lasts.
        var called = new HashSet<string>();
        Assert.True(host.RunUntil(() =>
        {
            foreach (var character in host.World.FindAll<Character>())
                foreach (var step in character.GetAllInChildren<AnimationAction>(true))
                    if (step.AnimationInitiated) called.Add(character.characterName + ":" + step.Data.methodToCall);
            // The level may end before enough methods were seen. The wait then stops as well, and
            // the count is checked again below to tell the two endings apart.
            return called.Count >= wanted || AutoplayDriver.Outcome != AutoplayOutcome.None;
        }, MAX_FRAMES), chapter + " " + number + ": no step ran");
        Assert.True(called.Count >= wanted, string.Join(", ", called));
        foreach (var collect in host.World.FindAll<CollectTileAction>())
        {
            var counter = collect.GetUICounter();
            Assert.NotNull(counter);
            Assert.Same(collect.Character!.Animator!.UITransform, counter.transformToFollow);
        }
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, MAX_FRAMES), chapter + " " + number + " did not end");
        // Two frames let the ended level tear down its characters before their lists and the lose
        // lock are checked.
        host.Step(2);
        Assert.Empty(host.World.FindAll<CharacterActions>());
        Assert.Equal(0, Engine.LoseCondition!.isLocked);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }
    /// <summary>The handlers of every class-wide event that belong to a destroyed component.</summary>
    private static List<string> HandlersOfGoneComponents() =>
        TamblinGames.Core.Utils.StaticStateRegistry.StaticEvents
            .Select(e => (e.Event, Value: e.Store?.GetValue(null) as Delegate))
            .Where(e => e.Value != null)
            .SelectMany(e => e.Value!.GetInvocationList().Select(h => (e.Event, Handler: h)))
            .Where(e => e.Handler.Target is Component c && !c.IsAlive())
            .Select(e => e.Event.DeclaringType!.Name + "." + e.Event.Name + " -> " + e.Handler.Target!.GetType().Name)
            .ToList();

    [Theory]
    [InlineData(47)]
    [InlineData(51)]
    public void A_scripted_level_left_and_opened_again_leaves_no_handler_of_its_gone_characters(int number)
    {
        // The empty scene builds nothing, so loading it only takes the board down.
        host.World.Scenes.Register(QuorCasual.AppManager.QuorManager.GAME_EMPTY, _ => { });
        Open("Orvessa", number, DifficultEnum.Normal);
        // The characters need time to start and subscribe; leaving at once would give the check
        // nothing to find.
        host.Step(120);
        host.World.Scenes.Load(QuorCasual.AppManager.QuorManager.GAME_EMPTY);
        host.Step(2);
        Assert.Empty(HandlersOfGoneComponents());

        Open("Orvessa", number, DifficultEnum.Normal);
        host.Step(120);
        // The second round catches handlers of the first board that come to light only when the
        // level is built again. Handlers of the new characters do not count, as their components
        // are alive.
        Assert.Empty(HandlersOfGoneComponents());
        Assert.All(host.World.FindAll<Character>(), c => Assert.True(c.Actions!.CurrentAction != null, c.characterName + " has no current step"));
    }

    /// <summary>The shipped levels whose characters lock the player's input through the shared lock while they act.</summary>
    public static TheoryData<int, string> InputHoldingCharacters() => new()
    {
        { 48, nameof(QuorCasual.Game.Characters.InGame.Controllers.Animators.DrovikAnimator) },
        { 51, nameof(BrastavoAnimator) },
        { 53, nameof(HarraskAnimator) },
    };

    [Theory]
    [MemberData(nameof(InputHoldingCharacters))]
    public void A_level_left_while_its_character_holds_the_input_leaves_the_shared_lock_free_for_the_next_board(int number, string kind)
    {
        host.World.Scenes.Register(QuorCasual.AppManager.QuorManager.GAME_EMPTY, _ => { });
        // The lock belongs to a shared instance that outlives the scene, so one reference serves
        // both boards.
        var utils = QuorCasual.Utils.HalvaneUtils.Instance!;
        Open("Orvessa", number, DifficultEnum.Normal);
        var animator = host.World.FindAll<CharacterAnimator>().Single(a => a.GetType().Name == kind);
        // The level must be left while the lock is held; without this wait the later check for a
        // free lock would prove nothing.
        Assert.True(host.RunUntil(() => utils.inputLocked, 3000), kind + " never locked the input");
        host.World.Scenes.Load(QuorCasual.AppManager.QuorManager.GAME_EMPTY);
        host.Step(2);
        Assert.False(animator.IsAlive());
        Assert.False(utils.inputLocked, kind + " left the shared input lock taken");

        Open("Orvessa", number, DifficultEnum.Normal);
        // Taking the lock again shows that the second board can still use it and that its hold
        // reaches the swap input.
        Assert.True(host.RunUntil(() => utils.inputLocked, 3000), kind + " never locked the input again");
        Assert.True(Engine.tileSwitchInput!.inputDisableLock > 0, "the second board's swaps are not held");
    }

    [Fact]
    public void Cells_a_character_left_closed_on_a_board_it_no_longer_stands_by_are_not_held_on_the_next_board()
    {
        // Orvessa 45: Kessa closes a cell, gathers, and opens it again.
        host.World.Scenes.Register(QuorCasual.AppManager.QuorManager.GAME_EMPTY, _ => { });
        Open("Orvessa", 45, DifficultEnum.Normal);
        Assert.True(host.RunUntil(() => LockUnlockBoardAction.ClosedCells.Count > 0, 3000), "no cell was closed");
        host.World.Scenes.Load(QuorCasual.AppManager.QuorManager.GAME_EMPTY);
        host.Step(2);

        Open("Orvessa", 45, DifficultEnum.Normal);
        // Counting the cells is not enough here, as a stale cell from the first board would
        // satisfy it. The wait asks for a live one, and the next check then rejects any dead cell
        // in the collection.
        Assert.True(host.RunUntil(() => LockUnlockBoardAction.ClosedCells.Any(c => c.IsAlive()), 3000), "no cell was closed again");
        Assert.All(LockUnlockBoardAction.ClosedCells, c => Assert.True(c.IsAlive(), "a cell of the board left before is still held"));
    }

    [Fact]
    public void A_call_for_the_step_a_character_is_dancing_makes_it_dance_again_and_go_on()
    {
        // Orvessa 47: Trevi's "Call" asks Pip to "Dance"; Pip may be dancing already.
        Open("Orvessa", 47, DifficultEnum.Normal);
        var pip = host.World.FindAll<CharacterActions>().Single(a => a.CharacterName == "Pip");
        var trevi = host.World.FindAll<CharacterActions>().Single(a => a.CharacterName == "Trevi");
        Assert.True(host.RunUntil(() => pip.CurrentAction is { IsExecuting: true } step && step.data.actionName == "Dance", 1200), "Pip never danced");
        trevi.ChangeState("Call");
        // Long enough for the call to reach Pip, yet shorter than the dance, so Pip must be found
        // dancing and not already past it.
        host.RunSeconds(0.4f);
        Assert.Equal("Dance", pip.CurrentAction!.data.actionName);
        Assert.True(pip.CurrentAction.IsExecuting, "Pip stands on a step it has left");
        // The dance ends in about a second, and Pip goes back to its first step.
        Assert.True(host.RunUntil(() => pip.CurrentAction?.data.actionName == "Idle", 300), "Pip's list stopped on its dance");
    }
}
