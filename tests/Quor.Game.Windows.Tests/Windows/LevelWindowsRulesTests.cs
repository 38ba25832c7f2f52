/*
 * Checks the calculations behind the level's pop-ups without playing a level, mostly by calling
 * static methods with table rows. Where a component is needed it is put on a bare object and its
 * fields are filled by hand, as Texts and Goal do for the completed sentence. The sections follow
 * a level's course: sentence and goal rows, permission to play and tier states, then rewards,
 * score count and lose headline. Many rows carry their reason as text, which becomes the failure
 * message.
 */
using Core.Json.Levels;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.Utils;

namespace Quor.Game.Tests.Windows;

/// <summary>The rules of the level's pop-ups, case by case: sentences, goal rows, playing, tiers, rewards, headlines.</summary>
public sealed class LevelWindowsRulesTests : ContentTest
{
    // ---- The level-completed sentence ----

    /// <summary>Tables whose keys have no translation, so each key reads as itself (lower-cased).</summary>
    private static LevelCompletedTextController Texts()
    {
        var texts = new SceneObject("Texts").Add<LevelCompletedTextController>();
        texts.genericWinCondPhrase = "generic";
        // COLLECT appears twice on purpose: among phrases the later entry wins, so "Collect {0}"
        // is used and "Collect first {0}" must never show.
        texts.singleWinConditionPhraseConfig = new LevelCompletedPhraseByWinCondConfig[]
        {
            new(LevelCompletedWinCondType.COLLECT, "Collect first {0}"),
            new(LevelCompletedWinCondType.COLLECT, "Collect {0}"),
            new(LevelCompletedWinCondType.SCORE, "Score done"),
            new(LevelCompletedWinCondType.DESTROY, "Destroy {0}"),
            new(LevelCompletedWinCondType.DROP, "Drop {0}"),
        };
        // Names go the other way round: with two entries of one kind the first wins, so Set_A is
        // used.
        texts.setNameForWinConditionGoalConfig = new LevelCompletedNameByWinCondConfig[]
        {
            new(LevelCompletedWinCondType.COLLECT, "Set_A"),
            new(LevelCompletedWinCondType.COLLECT, "Set_B"),
        };
        // Type 0 is doubled to show that its first name wins. Types 17 and 18 are left out: 17 is
        // not missed in a goal of two kinds, which takes the set name, while 18 alone leaves its
        // phrase without a name.
        texts.tilesNamesConfig = new LevelCompletedNameByTileTypeConfig[] { new(0, "Gem_A"), new(0, "Gem_B"), new(7, "Canister") };
        return texts;
    }

    /// <summary>
    /// The pairs are stored only on collect and destroy goals, their subclasses included; for
    /// another kind of goal the tile types passed here go no further.
    /// </summary>
    private static T Goal<T>(params int[] tileTypes) where T : AbstractWinCondition, new()
    {
        var goal = new SceneObject(typeof(T).Name).Add<T>();
        var pairs = tileTypes.Select(t => new DestroyTilesPair(t, t == 0, 1, 5, 0, null)).ToArray();
        if (goal is WinCollectTiles collect) collect.destroyTiles = pairs;
        if (goal is WinDestroyTiles destroy) destroy.destroyTiles = pairs;
        return goal;
    }

    /// <summary>
    /// The first column is matched by the switch in the test below. A name without an arm there
    /// falls to the last one and gets a versus goal, so a new row needs its own arm.
    /// </summary>
    public static TheoryData<string, string, string> Sentences => new()
    {
        { "two goals", "generic", "two win conditions give the generic phrase whatever the tables hold" },
        { "collect two kinds", "collect set_a", "several tile goals take the set name, the first entry of its kind" },
        { "collect one kind", "collect gem_a", "one tile goal takes the tile's name, the first entry of its type; the later phrase entry wins" },
        { "score", "score done", "a phrase without a place for a name is the sentence" },
        { "destroy unnamed", "generic", "a phrase that needs a name the tables lack falls back to the generic phrase" },
        { "drop", "drop canister_orvessa_drop_1", "a drop goal's tile name carries the map, the tile type's name and its art variant" },
        { "versus without entry", "generic", "a kind without a phrase entry gives the generic phrase" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void The_level_completed_sentence_follows_the_tables(string goals, string expected, string because)
    {
        QuorManager.Instance!.tileTypeAsset = TileTypeAsset.CreateShipped();
        List<AbstractWinCondition> list = goals switch
        {
            "two goals" => new() { Goal<WinCollectTiles>(0), Goal<QuorWinScore>() },
            "collect two kinds" => new() { Goal<WinCollectTiles>(0, 17) },
            "collect one kind" => new() { Goal<WinCollectTiles>(0) },
            "score" => new() { Goal<QuorWinScore>() },
            "destroy unnamed" => new() { Goal<WinDestroyTiles>(18) },
            "drop" => new() { Goal<QuorDropWinCondition>(7) },
            _ => new() { Goal<QuorBattleModeWinCondition>() },
        };
        // The expected sentences are in lower case because an untranslated key reads as itself,
        // lower-cased.
        Assert.True(expected == Texts().GetText(list), because);
    }

    [Fact]
    public void A_single_illuminate_goal_reads_the_illuminate_phrase_and_no_list_reads_nothing()
    {
        var texts = Texts();
        // The tables have no entry for an illuminate goal, yet the sentence is not the generic
        // one: this goal has a phrase key of its own. The expected text goes through the same
        // translation, so its wording is free to change.
        Assert.Equal(LocalizedTexts.Translate(LevelCompletedTextController.PHRASE_ILLUMINABLE), texts.GetText(new List<AbstractWinCondition> { Goal<WinIlluminablesOn>() }));
        // No list gives null, not an empty string.
        Assert.Null(texts.GetText(null));
    }

    // ---- Goal rows ----

    [Theory]
    [InlineData("3/10", 10, 7, "3/10")]
    [InlineData("7", 10, 7, "3/10")]
    [InlineData("12", 10, 0, "10/10")]
    [InlineData("-1", 10, 0, "10/10")]
    [InlineData("0", 12, 0, "12/12")]
    [InlineData("x", 5, 0, "5/5")]
    public void A_remaining_goal_row_reads_the_HUD_label_against_its_target(string label, int target, int count, string row)
    {
        // The result is what is still missing. "3/10" is done against target, so 7 are missing; a
        // plain "7" is the missing number itself. A number above the target, one below zero or an
        // unreadable label gives 0, so the row reads as complete.
        Assert.Equal(count, RemainGoalUIConfigurator.CountFromLabel(label, target));
        var item = new SceneObject("Row").Add<GoalUIItem>();
        item.countRichText = new SceneObject("Label").Add<Quor.Engine.UI.Label>();
        item.completedImage = new SceneObject("Done");
        item.notCompletedImage = new SceneObject("Not Done");
        item.Configure(null, count, target, true);
        // The row shows the target less the missing count: 10 - 7 gives 3/10, and 0 missing of 12
        // gives 12/12.
        Assert.Equal(row, item.countRichText.Text);
        // The goal is complete when both halves of the row are equal, and exactly one of the two
        // pictures may be on.
        Assert.Equal(row.Split('/')[0] == row.Split('/')[1], item.completedImage.ActiveSelf);
        Assert.NotEqual(item.completedImage.ActiveSelf, item.notCompletedImage.ActiveSelf);
    }

    [Fact]
    public void Targets_read_every_quantity_of_every_group_and_past_the_end_log_and_give_0()
    {
        // An unreadable quantity keeps its place as 0, so the targets after it stay in line with
        // their rows; spaces around a number are ignored.
        var groups = new List<GoalWinConditionData>
        {
            new() { goals = new() { new QuantitySprite("10", null), new QuantitySprite("five", null) } },
            new() { goals = new() { new QuantitySprite(" 7 ", null) } },
        };
        Assert.Equal(new[] { 10, 0, 7 }, RemainGoalUIConfigurator.TargetsOf(groups));
        var remain = new SceneObject("Remain").Add<RemainGoalUIConfigurator>();
        // Each call moves on to the next target. The second call finds index 1 past the end of a
        // list of one, logs that index and answers 0 without throwing.
        remain.targetQuantities = new() { 4 };
        Assert.Equal(4, remain.GetNextTargetQuantity());
        Assert.Equal(0, remain.GetNextTargetQuantity());
        Assert.True(Logged("GetNextTargetQuantity Out of range 1"));
    }

    /// <summary>
    /// The first row changes 1 to 14 and 2 to 9 and lets the second and fourth pass. The other two
    /// rows differ from it in board or map alone, and the quantities stay as they were.
    /// </summary>
    [Theory]
    [InlineData("Velmoran", 27, 0, "14,5,9,3")]
    [InlineData("Velmoran", 27, 1, "1,5,2,3")]
    [InlineData("Orvessa", 27, 0, "1,5,2,3")]
    public void Level_27_of_Velmoran_shows_fixed_first_and_third_quantities_on_its_first_board(string map, int level, int board, string shown)
    {
        var records = new[] { "1", "5", "2", "3" }.Select(q => new QuantitySprite(q, null)).ToList();
        Assert.Equal(shown, string.Join(",", TargetGoalUIWrapper.CopyQuantities(records, map, level, board).Select(r => r.quantity)));
        // The change is made on copies: the records passed in must keep their quantities, or a
        // later showing would start from the altered ones.
        Assert.Equal("1", records[0].quantity);
    }

    /// <summary>
    /// Null means that no spacing is prescribed, as for an empty list or a single row. More rows
    /// stand closer together.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, 65f)]
    [InlineData(3, 45f)]
    [InlineData(5, 25f)]
    public void The_goal_list_spacing_fits_the_number_of_rows(int rows, float? spacing) => Assert.Equal(spacing, TargetGoalUIConfigurator.SpacingFor(rows));

    /// <summary>
    /// Narrowing the groups comes before shrinking the list: in the rows here, the scale drops
    /// below 1 just where six goals in one group are too wide for narrowing to help.
    /// </summary>
    public static TheoryData<string, int, bool, bool> GoalLists => new()
    {
        // groups, goals in each, groups keep their template's width, the list shrinks
        { "single", 1, true, false },
        { "single,single", 1, true, false },
        { "multi,multi", 2, false, false }, // two wide groups run 46 past the pop-up
        { "single,single,single", 1, false, false }, // three titled groups are narrowed to their titles
        { "multi,multi,multi", 1, false, false },
        { "multi", 6, false, true }, // six goals in one group are wider than the group and the pop-up
    };

    [Theory]
    [MemberData(nameof(GoalLists))]
    public void The_goal_list_fits_its_groups_into_the_pop_up(string groups, int goalsEach, bool keepWidths, bool shrinks)
    {
        LevelWindows.Install();
        var panel = new SceneObject("Panel");
        // The panel is 900 wide but the list gets 860 of it, and 860 is the width the groups must
        // fit.
        panel.Add<RectTransform>().SizeDelta = new System.Numerics.Vector2(900, 400);
        var list = LevelWindows.GoalList(panel, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(860, 300), null);
        list.goalsConfigurator = list.Get<TargetGoalUIConfigurator>()!;
        var picture = new Sprite(new Texture(4, 4), (0, 0, 4, 4), new System.Numerics.Vector2(0.5f));
        var titles = new[] { "Collect", "Destroy", "Bring down" };
        var ids = groups.Split(',');
        for (var i = 0; i < ids.Length; i++)
            list.goalsConfigurator.AddGoalType(ids[i], titles[i], Enumerable.Range(0, goalsEach).Select(_ => new QuantitySprite("5", picture)).ToList());
        // Taken before FitToWidth, which may change the widths; comparing with the later ones
        // tells whether the groups kept their template's size.
        var before = list.goalsConfigurator.goalsList.Select(g => g.Get<RectTransform>()!.SizeDelta.X).ToList();
        list.FitToWidth();

        var layout = list.goalsConfigurator.horizontalLayoutGroup!;
        var scale = list.Transform.LocalScale;
        // Both axes must shrink alike, or pictures and texts would be distorted.
        Assert.Equal(scale.X, scale.Y);
        Assert.Equal(shrinks, scale.X < 1f);
        // The layout's width is unscaled, so it is multiplied by the scale before the comparison;
        // the extra 0.01 allows for rounding.
        Assert.True(layout.PreferredWidth * scale.X <= 860.01f, $"{layout.PreferredWidth} at {scale.X}");
        // Fitting must not hide a row: two groups of 2 goals still show 4.
        Assert.Equal(goalsEach * before.Count, list.GetAllInChildren<GoalUIItem>().Count(r => r.SceneObject.ActiveInHierarchy));
        var after = list.goalsConfigurator.goalsList.Select(g => g.Get<RectTransform>()!.SizeDelta.X).ToList();
        Assert.Equal(keepWidths, before.SequenceEqual(after));
        foreach (var group in list.goalsConfigurator.goalsList)
        {
            var bundle = group.Get<TargetGoalUIBundleItem>()!;
            var width = group.Get<RectTransform>()!.SizeDelta.X;
            // Inside a group nothing is scaled separately, so its rows and its title must fit the
            // width it was given.
            Assert.True(bundle.contentTransform!.Owner.Get<HorizontalLayoutGroup>()!.PreferredWidth <= width, "a group holds its rows");
            Assert.True(bundle.titleText!.PreferredWidth <= width, "a group holds its title");
        }
    }

    // ---- Playing and tiers ----

    [Theory]
    [InlineData(-1, 1, true, "the first level always starts")]
    [InlineData(-1, 2, false, "the second waits for the first")]
    [InlineData(0, 3, false, "level 3 with only level 1 finished does not start")]
    [InlineData(1, 3, true, "level 3 with level 2 finished starts")]
    [InlineData(5, 3, true, "a replay starts")]
    public void Play_is_allowed_once_the_level_before_is_finished(int farthest, int level, bool allowed, string because) =>
        Assert.True(allowed == LevelInfoWindows.CanPlay(farthest, level), because);

    /// <summary>
    /// A tier below the star count is done, the one equal to it is open and those above are locked.
    /// The second layout also marks tiers from the chapter's count on as coming soon: with 1 star
    /// and 2 tiers, index 2 is Coming_Soon where the first layout says Locked. With 4 stars the
    /// layouts part: the first stays done, the second begins again at its first tier.
    /// </summary>
    public static TheoryData<int, int, string, string> Tiers => new()
    {
        // stars, chapter's tier count: first layout states, second layout states (Normal, Expert, Master)
        { 0, 3, "Unlocked Locked Locked", "Unlocked Locked Locked" },
        { 1, 3, "Done Unlocked Locked", "Done Unlocked Locked" },
        { 2, 3, "Done Done Unlocked", "Done Done Unlocked" },
        { 3, 3, "Done Done Done", "Done Done Done" },
        { 1, 2, "Done Unlocked Locked", "Done Unlocked Coming_Soon" },
        { 3, 1, "Done Done Done", "Done Coming_Soon Coming_Soon" },
        { 4, 3, "Done Done Done", "Unlocked Locked Locked" },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Reward_tiers_show_their_states_by_stars_in_both_layouts(int stars, int maxTier, string first, string second)
    {
        Assert.Equal(first, string.Join(" ", Enumerable.Range(0, 3).Select(i => LevelInfoWindows.FirstLayoutState(i, stars))));
        // The second layout does not take the stars directly: CurrentTier turns them into a tier
        // first, and that is compared with each difficulty.
        Assert.Equal(second, string.Join(" ", Enumerable.Range(0, 3).Select(d => LevelInfoWindows.SecondLayoutState(d, LevelInfoWindows.CurrentTier(stars), maxTier))));
    }

    // ---- Rewards ----

    private static PlanetLevel Level() => new()
    {
        tier1 = new() { new Reward("MemoryDiscs", 0, "Currency"), new Reward("Gems", 3, "Currency") },
        tier2 = new() { new Reward("MemoryDiscs", 60, "Currency"), new Reward("Gems", 1, "Currency") },
        tier3 = new() { new Reward("MemoryDiscs", 95, "Currency") },
    };

    /// <summary>
    /// The first tier's MemoryDiscs have quantity 0 and drop out, leaving the gems. Min has no tier
    /// of its own and gets the third tier's rewards, as Master does.
    /// </summary>
    [Theory]
    [InlineData(DifficultEnum.Normal, "Gems 3")]
    [InlineData(DifficultEnum.Expert, "MemoryDiscs 60, Gems 1")]
    [InlineData(DifficultEnum.Master, "MemoryDiscs 95")]
    [InlineData(DifficultEnum.Min, "MemoryDiscs 95")]
    public void The_win_pop_up_shows_the_played_tiers_rewards_without_those_of_quantity_0(DifficultEnum difficulty, string rewards)
    {
        Assert.Equal(rewards, string.Join(", ", WinPanelWindowLogic.RewardsOf(Level(), difficulty).Select(r => r.name + " " + r.quantity)));
        Assert.Equal("Gems 3", string.Join(", ", LevelInfoWindows.Earned(Level().tier1).Select(r => r.name + " " + r.quantity)));
        // A level without a record gives an empty list, so the caller need not test for null.
        Assert.Empty(WinPanelWindowLogic.RewardsOf(null, difficulty));
    }

    /// <summary>
    /// A replay shows the no-reward text however many rewards are passed, while an empty list on a
    /// first win shows nothing at all, not even that text.
    /// </summary>
    public static TheoryData<int, bool, string> Slots => new()
    {
        // rewards, replay: what shows
        { 1, false, "single" },
        { 2, false, "separator slot1 slot2" },
        { 1, true, "none" },
        { 2, true, "none" },
        { 0, false, "" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_win_pop_ups_slots_show_one_reward_two_rewards_or_no_rewards_on_a_replay(int count, bool replay, string shown)
    {
        Quor.Engine.UI.Label L(string name) => new SceneObject(name).Add<Quor.Engine.UI.Label>();
        Quor.Engine.UI.Image I(string name) => new SceneObject(name).Add<Quor.Engine.UI.Image>();
        var panel = new WinPanelReferences
        {
            singleRewardText = L("single"), singleRewardIcon = I("single icon"), noRewardText = L("none"), separator = new SceneObject("separator"),
            rewardsText = new[] { L("slot1"), L("slot2") }, rewardsIcon = new[] { I("slot1 icon"), I("slot2 icon") },
        };
        // The quantities are 2 and 3, so the slots can be told apart; the last check expects the
        // second slot to read 3.
        var rewards = Enumerable.Range(0, count).Select(i => new Reward("Gems", i + 2, "Currency")).ToList();
        WinPanelWindowLogic.ShowRewards(panel, rewards, replay);
        var objects = new[] { panel.separator, panel.singleRewardText.SceneObject, panel.noRewardText.SceneObject, panel.rewardsText[0].SceneObject, panel.rewardsText[1].SceneObject };
        // The names are sorted before they are joined, so the expected text is in alphabetical
        // order and says nothing about places on the screen.
        Assert.Equal(shown, string.Join(" ", objects.Where(o => o.ActiveSelf).Select(o => o.Name).OrderBy(n => n)));
        if (count == 2 && !replay) Assert.Equal("3", panel.rewardsText[1].Text);
    }

    /// <summary>
    /// Min is no tier to name, so the line is left empty.
    /// </summary>
    [Theory]
    [InlineData(DifficultEnum.Normal, "NORMAL")]
    [InlineData(DifficultEnum.Expert, "EXPERT")]
    [InlineData(DifficultEnum.Master, "MASTER")]
    [InlineData(DifficultEnum.Min, "")]
    public void The_tier_line_is_the_translated_tier_in_upper_case(DifficultEnum difficulty, string line) =>
        Assert.Equal(line, WinPanelWindowLogic.TierLine(difficulty));

    /// <summary>
    /// Half of 1000 over a sixtieth of a second is 8.33 and must come out as 9, the next whole
    /// number. Three seconds would give 1500, so the count stops at the score, and a score of 0
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(1000, 1f / 60f, 9)]
    [InlineData(1000, 3f, 1000)]
    public void The_score_count_grows_by_half_the_score_a_second(int score, float delta, int next) =>
        Assert.Equal(next, WinPanelWindowLogic.NextCount(0, score, delta));

    // ---- Lose headline ----

    [Theory]
    [InlineData(WindowContext.Lose_OutOfMoves, "out")]
    [InlineData(WindowContext.Lose_QuitLevel, "quit")]
    [InlineData(WindowContext.None, "")]
    [InlineData(WindowContext.Dialog_QuitLevel, "")]
    public void The_lose_headline_follows_the_context(WindowContext context, string key) =>
        Assert.Equal(key, LosePanelWindowConfigurator.HeadlineKey(context, "out", "quit"));
}
