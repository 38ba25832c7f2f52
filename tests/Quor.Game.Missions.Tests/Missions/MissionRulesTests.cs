/*
 * Builds a small mission document for each case, loads it through Start, moves the player state on
 * and then checks what the mission and character records compute. Player state changes in three
 * ways: finishing levels, adding XP or setting flags on the record. Start comes before the records
 * are looked up, because MissionConfigurationDAO serves them from the document just loaded. The
 * tables feed the theories, and the last column of each is the reason shown when a row fails.
 * Unless a test passes its own levels, characters use the XP thresholds 100, 300 and 600.
 */
using Core.Json.Levels;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>What the records compute: progress, state, activation, character levels, level-ups and album states.</summary>
public sealed class MissionRulesTests : MissionsFixture
{
    /// <summary>
    /// Progress counts from the activation level: with start 5 and target 10, 8 finished levels
    /// give (8 - 5) / (10 - 5) = 0.6, and 12 give 7 / 5 = 1.4. A start of -1 is taken as 0, so 2 of
    /// 4 is 0.5 and not 3 / 5. When start and target are equal the span is zero, and the result is
    /// 0 or 1 depending on whether the target is reached.
    /// </summary>
    public static TheoryData<string, int, float, string> ProgressPercentages => new()
    {
        // mission, levels finished in the chapter, progress, why
        { Progress("p", "A", 5, 10), 5, 0f, "right after the activation level" },
        { Progress("p", "A", 5, 10), 8, 0.6f, "three of five levels" },
        { Progress("p", "A", 5, 10), 10, 1f, "the target reached" },
        { Progress("p", "A", 5, 10), 12, 1.4f, "not limited to 1" },
        { Progress("p", "A", -1, 4), 2, 0.5f, "a negative start counts from 0" },
        { Progress("p", "A", 6, 6), 5, 0f, "a target at its start, not reached" },
        { Progress("p", "A", 6, 6), 6, 1f, "a target at its start, reached" },
        { Master("m", "A", 1, ""), 0, 1f, "nothing to master is complete at once" },
        { Master("m", "A", 1, "1,2"), 2, 0.5f, "level 1 with 3 stars, level 2 with 2" },
    };

    [Theory]
    [MemberData(nameof(ProgressPercentages))]
    public void Progress_and_master_percentages(string mission, int finished, float expected, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", mission) })));
        Finish("Orvessa", finished);
        // Raises level index 0, the level the master rows call 1, to 3 stars. Level 2 keeps the 2
        // stars from Finish, so the "1,2" row has one mastered level of two. The row with 0
        // finished levels skips this and keeps an empty progression.
        if (finished >= 1) Card.planetProgression.AddOrUpdateProgression("Orvessa", "coreMemories", 0, 3, 100);
        // The document holds a single mission, so index 0 is the one from the row.
        var value = MissionConfigurationDAO.GetAllMissions()[0].GetPercentageCompleted();
        // Compares within a tolerance because values such as 0.6 are not exact in float.
        Assert.True(Math.Abs(expected - value) < 1e-5f, because + ": " + value);
    }

    /// <summary>
    /// Each entry counts on its own and the entries are averaged. In the two-entry row 10 of 10 and
    /// 0 of 5 give (1 + 0) / 2 = 0.5, whereas pooling the tiles would give 10 / 15. CollectTileData
    /// takes type and count, or type, colour and count.
    /// </summary>
    public static TheoryData<string, CollectTileData[], float, string> CollectPercentages => new()
    {
        // tile entries asked for, tiles collected, progress, why
        { "{'tileType':13,'color':0,'count':10}", new[] { new CollectTileData(13, 4) }, 0.4f, "4 of 10" },
        { "{'tileType':13,'color':0,'count':10},{'tileType':14,'color':0,'count':5}", new[] { new CollectTileData(13, 10) }, 0.5f, "one of two entries full" },
        { "{'tileType':13,'color':0,'count':10}", new[] { new CollectTileData(13, 25) }, 1f, "more than asked is complete, not above" },
        { "{'tileType':13,'color':3,'count':10}", new[] { new CollectTileData(13, 0, 5) }, 0.5f, "colour 0 counts toward an entry of any colour" },
        { "{'tileType':13,'color':3,'count':10}", new[] { new CollectTileData(13, 2, 5) }, 0f, "another colour does not count" },
        { "{'tileType':13,'color':0,'count':10}", new[] { new CollectTileData(12, 5) }, 0f, "another tile type does not count" },
        { "{'tileType':13,'color':0,'count':0}", new[] { new CollectTileData(13, 5) }, 0f, "an entry asking for 0 adds 0" },
        { "", new[] { new CollectTileData(13, 5) }, 0f, "no entries" },
    };

    [Theory]
    [MemberData(nameof(CollectPercentages))]
    public void Collect_tiles_percentages(string entries, CollectTileData[] collected, float expected, string because)
    {
        // No level is finished here, so the percentage is shown not to depend on the mission being
        // active.
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("c", "A", 1, "4", entries)) })));
        var mission = (MissionCollectTiles)MissionOf("c");
        // Holds for the rows with no entries or a count of 0 too, where a plain division would
        // give NaN.
        Assert.Equal(0f, mission.GetPercentageCompleted());
        mission.AddTileTypesCollected(collected.ToList());
        Assert.True(Math.Abs(expected - mission.GetPercentageCompleted()) < 1e-5f, because + ": " + mission.GetPercentageCompleted());
    }

    /// <summary>
    /// Activation needs three things together: a progression for the chapter, a non-negative
    /// activation level and that many finished levels. FINISHED comes from the collected flag
    /// alone, so reaching the target of 3 still leaves the mission ACTIVE. The last two rows show
    /// the character overruling a mission whose own level condition is met.
    /// </summary>
    public static TheoryData<string, string, int, bool, MissionState, string> States => new()
    {
        // character extra keys, mission, levels finished (-1: no progression, -2: locked), collected, state, why
        { "", Progress("p", "A", 5, 10), 4, false, MissionState.NOT_ACTIVE, "before its activation level" },
        { "", Progress("p", "A", 5, 10), 5, false, MissionState.ACTIVE, "once level 5 is finished" },
        { "", Progress("p", "A", 0, 10), -1, false, MissionState.NOT_ACTIVE, "no progression for the chapter" },
        { "", Progress("p", "A", 0, 10), -2, false, MissionState.NOT_ACTIVE, "the chapter is locked" },
        { "", Progress("p", "A", 0, 10), 0, false, MissionState.ACTIVE, "activation 0 with progression" },
        { "", Progress("p", "A", -1, 10), 9, false, MissionState.NOT_ACTIVE, "a negative activation never activates" },
        { "", Progress("p", "A", 1, 3), 3, false, MissionState.ACTIVE, "complete but not collected stays active" },
        { "", Progress("p", "A", 1, 3), 3, true, MissionState.FINISHED, "collected" },
        { ",'forcedStatus':'DISABLED'", Progress("p", "A", 1, 3), 3, false, MissionState.NOT_ACTIVE, "a disabled character" },
        { ",'activationType':'REWARD'", Progress("p", "A", 1, 3), 3, false, MissionState.NOT_ACTIVE, "a reward character not granted" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Mission_states_follow_activation_and_collection(string extra, string mission, int finished, bool collected, MissionState expected, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", mission, extra: extra) })));
        // The return value is ignored; the -2 row uses the call for the state it leaves in the
        // progression. For -1 neither branch runs, while 0 goes through Finish so that a
        // progression exists with no level finished.
        if (finished == -2) Card.planetProgression.IsLockedProgression("Orvessa", "coreMemories");
        else if (finished >= 0) Finish("Orvessa", finished);
        var m = MissionConfigurationDAO.GetAllMissions()[0];
        if (collected) m.SetIsCollected(true);
        Assert.True(expected == m.GetState(), because + ": " + m.GetState());
    }

    /// <summary>
    /// Thresholds are running totals, so a level's target is the difference between neighbours. At
    /// 350 XP the level is 3, the target 600 - 300 = 300 and the XP within it 350 - 300 = 50. The
    /// level stops at 3, but the XP within it goes on growing: 900 - 300 = 600, above the target of
    /// 300.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, string> Levels => new()
    {
        // accumulated XP, level, at max level, target XP of the level, XP within the level, why (thresholds 100, 300, 600)
        { 0, 1, false, 100, 0, "nothing yet" },
        { 99, 1, false, 100, 99, "just below the first threshold" },
        { 100, 2, false, 200, 0, "a threshold exactly reached completes its level" },
        { 299, 2, false, 200, 199, "within level 2" },
        { 350, 3, false, 300, 50, "within level 3" },
        { 600, 3, true, 300, 300, "the last threshold: at the maximum" },
        { 900, 3, true, 300, 600, "beyond the last threshold" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Character_level_and_target_xp_follow_the_running_totals(int xp, int level, bool max, int target, int within, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5)) })));
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;
        character.AddXP(xp);
        Assert.True(level == character.GetLevel(), because + ": level " + character.GetLevel());
        Assert.Equal(max, character.GetIsInMaxLevel());
        Assert.Equal(target, character.GetCurrentLevelTargetXP());
        Assert.Equal(within, character.GetCurrentLevelXP());
        // The maximum is one above the highest value GetLevel reaches with three thresholds, so
        // comparing the two does not tell whether the character is at its maximum.
        Assert.Equal(4, character.GetMaxLevel());
        // Being in the last level starts at level 3, for example at 350 XP, while being at the
        // maximum level needs all 600.
        Assert.Equal(level >= 3, character.GetIsInLastLevel());
    }

    /// <summary>
    /// Level numbers start at 1: level 3 needs 600 - 300 = 300, and 0 or less gives 0. Level 4 lies
    /// past the last threshold and gives 0 - 600 = -600, so the result is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 100)]
    [InlineData(3, 300)]
    [InlineData(4, -600)]
    public void Target_xp_of_a_level_number(int level, int target)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5)) })));
        Assert.Equal(target, MissionConfigurationDAO.GetCharacterMission("A")!.GetLevelTargetXP(level));
    }

    [Fact]
    public void A_character_without_levels_is_at_level_0_with_no_rewards()
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5), levels: "") })));
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;
        // Level 0 and being at the maximum level hold together here, so a maximum level does not
        // imply that there are rewards to read.
        Assert.Equal(0, character.GetLevel());
        Assert.Empty(character.GetCurrentLevelRewards());
        Assert.True(character.GetIsInMaxLevel());
    }

    /// <summary>
    /// At 250 XP the character has 250 - 100 = 150 of the 200 that level 2 needs; 50 more fills it
    /// exactly and counts, 49 does not.
    /// </summary>
    public static TheoryData<int, int, bool, string> LevelUps => new()
    {
        // accumulated XP, mission XP, level-up, why (thresholds 100, 300, 600)
        { 250, 50, true, "150 of 200 within level 2, plus 50" },
        { 250, 49, false, "one short" },
        { 0, 100, true, "exactly the first level" },
        { 600, 1, true, "at the last level every collection counts" },
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void Level_up_is_judged_before_the_xp_is_added(int xp, int missionXp, bool levelUp, string because)
    {
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5, missionXp)) })));
        MissionConfigurationDAO.GetCharacterMission("A")!.AddXP(xp);
        // The question has to be asked before the mission's XP is added. In the first row, adding
        // 50 first would make 300 XP, which is 0 of 300 in level 3, and another 50 would not
        // complete that level.
        Assert.True(levelUp == MissionOf("p").GetLevelUp(), because);
    }

    /// <summary>
    /// The mission activates at level 1, so one finished level separates LOCKED from UNLOCKED in
    /// the first two rows. The Scrapstorm rows never make the event current, so their result rests
    /// on the started flag and the show flag.
    /// </summary>
    public static TheoryData<string, string, int, bool, CharacterAlbumState, string> AlbumStates => new()
    {
        // character extra keys, chapter, levels finished, started earlier, album state, why
        { "", "Orvessa", 0, false, CharacterAlbumState.LOCKED, "not active" },
        { "", "Orvessa", 1, false, CharacterAlbumState.UNLOCKED, "active" },
        { ",'forcedStatus':'COMING_SOON'", "Orvessa", 1, false, CharacterAlbumState.COMING_SOON, "a forced state" },
        { ",'hideUntilActivation':true", "Orvessa", 0, false, CharacterAlbumState.DISABLED, "hidden until active" },
        { ",'activationType':'REWARD'", "Orvessa", 5, false, CharacterAlbumState.LOCKED, "a reward character stays locked until granted" },
        { ",'hideWhenReachMaxLevel':true", "Orvessa", 1, true, CharacterAlbumState.DISABLED, "hidden at its maximum level" },
        { ",'showIfNotActiveAndStarted':true", "Scrapstorm", 0, true, CharacterAlbumState.UNLOCKED, "an event character started, its event not current" },
        { "", "Scrapstorm", 0, true, CharacterAlbumState.DISABLED, "the same without the show flag" },
    };

    [Theory]
    [MemberData(nameof(AlbumStates))]
    public void Album_states(string extra, string chapter, int finished, bool started, CharacterAlbumState expected, string because)
    {
        // Registers the chapter as an event before the document is loaded, so that characters of
        // Scrapstorm are judged as event characters. The Orvessa rows are not affected.
        manager.gameChapters["Scrapstorm"] = new EventChapter();
        Start(Document((chapter, new[] { Character("A", chapter, Progress("p", "A", 1, 5), extra: extra) })));
        Finish(chapter, finished);
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;
        // 600 XP is the last threshold, which puts the character at its maximum level, as the
        // hideWhenReachMaxLevel row needs.
        if (started)
        {
            character.SetIsStarted(true);
            character.AddXP(600);
        }
        Assert.True(expected == character.GetAlbumState(), because + ": " + character.GetAlbumState());
    }

    [Fact]
    public void An_event_character_is_active_only_while_its_event_is_the_current_one()
    {
        manager.gameChapters["Scrapstorm"] = new EventChapter();
        Start(Document(("Scrapstorm", new[] { Character("A", "Scrapstorm", Progress("p", "A", 1, 5)) })));
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;
        // The started flag alone is not enough for an event character. Only the current map
        // changes between the two checks, and the same record answers differently, so activation
        // is worked out on each call.
        character.SetIsStarted(true);
        Assert.False(character.GetActivation());
        Card.user.SetCurrentMap("Scrapstorm");
        Assert.True(character.GetActivation());
    }

    [Fact]
    public void A_character_whose_mission_reaches_activation_is_started_in_memory()
    {
        // Mission p needs two finished levels and q needs one. With one finished, q alone
        // activates the character while p stays NOT_ACTIVE.
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 2, 5) + "," + Progress("q", "A", 1, 5)) })));
        Finish("Orvessa", 1);
        var character = MissionConfigurationDAO.GetCharacterMission("A")!;
        Assert.True(character.GetActivation());
        // The test does not set this flag itself; it reads it from the player's card after
        // activation has been asked for.
        Assert.True(Card.missions.GetCharacter("A")!.isActive);
        Assert.Equal(MissionState.NOT_ACTIVE, MissionOf("p").GetState());
        Assert.Equal(MissionState.ACTIVE, MissionOf("q").GetState());
    }
}
