using Core.Json.Levels;
using Quor.Game.Tests.App;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using SaveGame;

namespace Quor.Game.Tests.Save;

/// <summary>Progression rules that read the shipped configuration and level catalogue (Orvessa: 20 nodes, gates at 9 and 19).</summary>
public sealed class ProgressionRulesTests : AppTest
{
    private QuorMemoryCard Boot()
    {
        var manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        return manager.memoryCard!;
    }

    private static void Finish(QuorMemoryCard card, string chapter, int levels, int stars = 1)
    {
        for (var i = 0; i < levels; i++) Assert.True(card.GetProgression.AddOrUpdateProgression(chapter, "coreMemories", i, stars, 10 * i));
    }

    [Theory]
    [InlineData(0, 0, false)]    // nothing finished: the first level, no gate
    [InlineData(3, 3, false)]
    [InlineData(9, 9, true)]     // the next level (index 9) is a key gate
    [InlineData(10, 10, false)]
    [InlineData(19, 19, true)]   // level 20 is a gate too
    [InlineData(20, 20, false)]
    [InlineData(-1, -1, false)]  // (every node) the last node finished: it stays the next level, and nothing lies beyond it
    public void The_next_level_follows_the_farthest_one_up_to_the_last_node(int finished, int next, bool gate)
    {
        var nodes = Quor.Game.Tests.Levels.ShippedLayouts.Count("Orvessa");
        if (finished < 0) (finished, next) = (nodes, nodes - 1);
        var card = Boot();
        Finish(card, "Orvessa", finished);
        Assert.Equal(finished - 1, card.planetProgression.FarthestLevelFinished("Orvessa", "coreMemories"));
        Assert.Equal(next, card.planetProgression.GetNextLevelFromChapter("Orvessa"));
        Assert.Equal(gate, card.planetProgression.IsNextLevelHeroic("Orvessa"));
    }

    [Theory]
    [InlineData(0, 0, false)]    // nothing finished: the first level
    [InlineData(9, 9, true)]     // the next level (index 9) is a gate
    [InlineData(19, 19, true)]
    [InlineData(-1, -1, false)]  // (every level) the last one finished stays the next level
    public void The_older_layouts_next_level_follows_the_farthest_one_up_to_the_chapters_last(int finished, int next, bool gate)
    {
        Boot();
        // The unversioned layout bounds it by the catalogue's levels, 1.1 by the map's nodes: Orvessa has as many of each.
        var levels = SaveGame.SaveGameServices.CoreLevelsCount("Orvessa");
        Assert.Equal(levels, SaveGame.SaveGameServices.NodeCount("Orvessa"));
        if (finished < 0) (finished, next) = (levels, levels - 1);
        var unversioned = new SaveGame.Areas.None.Progression(new SaveGame.Slots.None.QuorSlot_None(), null);
        var layout11 = new SaveGame.Areas.V_1_1.Progression(new SaveGame.Slots.V_1_1.QuorSlot_V_1_1(), null);
        for (var i = 0; i < finished; i++)
        {
            unversioned.AddOrUpdateProgression("Orvessa", "coreMemories", i, 1, 0);
            layout11.AddOrUpdateProgression("Orvessa", "coreMemories", i, 1, 0);
        }
        Assert.Equal(next, unversioned.GetNextLevelFromChapter("Orvessa", out var heroic, out var difficulty));
        Assert.Equal((gate, 0), (heroic, difficulty));
        Assert.Equal(next, layout11.GetNextLevelFromChapter("Orvessa", out heroic, out _));
        Assert.Equal(gate, heroic);
    }

    [Fact]
    public void Stars_and_the_first_expert_level_are_counted_over_the_finished_levels()
    {
        var card = Boot();
        var planets = card.planetProgression;
        Finish(card, "Orvessa", 4, stars: 2);
        planets.AddOrUpdateProgression("Orvessa", "coreMemories", 2, 1, 0);
        Assert.Equal(7, planets.GetStarsAchievedUntilLevel("Orvessa", "coreMemories", 3));
        Assert.Equal(0, planets.GetStarsAchievedUntilLevel("Orvessa", "coreMemories", -1));
        Assert.Equal(7, planets.GetStarsAchievedUntilFarthestLevel("Orvessa", "coreMemories"));
        Assert.Equal(2, planets.GetFirstExpertLevel("Orvessa", 4));
        Assert.Equal(2, planets.GetFirstExpertLevel("Orvessa", 2));
    }

    [Fact]
    public void Event_resets_move_the_farthest_level_back_keep_the_levels_and_take_the_events_variation()
    {
        var card = Boot();
        Assert.IsType<EventChapter>(QuorManager.Instance!.gameChapters["Scrapstorm"]);
        card.user.SetCurrentMap("Scrapstorm");
        var events = card.eventProgression;
        Assert.Equal(0, events.GetVariation("Scrapstorm", "coreMemories"));
        for (var i = 0; i < 6; i++) events.AddOrUpdateProgression("Scrapstorm", "coreMemories", i, 1, 5);
        var record = events.GetEventProgression("Scrapstorm", "coreMemories")!;
        Assert.Equal((5, 1), (record.farthestLevelFinished, record.variation));
        // The event's map has twelve nodes: the next level follows the farthest finished one.
        Assert.Equal(6, events.GetNextLevelFromChapter("Scrapstorm"));

        events.ResetProgressionToLastCheckpoint("Scrapstorm", "coreMemories");
        Assert.Equal(3, record.farthestLevelFinished);
        events.EventCompletedAndResetProgressionToFirstLevel("Scrapstorm", "coreMemories");
        Assert.Equal((-1, 1), (record.farthestLevelFinished, events.GetTimesCompleted("Scrapstorm", "coreMemories")));
        Assert.Equal(0, events.GetNextLevelFromChapter("Scrapstorm"));
        record.variation = 0;
        events.ResetEventProgressionToNewVariation("Scrapstorm", "coreMemories");
        Assert.Equal((-1, 1), (record.farthestLevelFinished, record.variation));
        events.AddOrUpdateProgression("Scrapstorm", "coreMemories", 0, 1, 5);
        events.ResetProgressionByPassExpired("Scrapstorm", "coreMemories");
        Assert.Equal(-1, record.farthestLevelFinished);
        Assert.Equal(6, record.levels.Count);
        // A planet is not an event chapter: no event progression is handed out for it.
        Assert.Null(events.GetEventProgression("Orvessa", "coreMemories"));
        Assert.Equal(0, events.GetTimesCompleted("Orvessa", "coreMemories"));
    }

    [Fact]
    public void The_progression_in_use_is_the_planets_outside_an_event()
    {
        var card = Boot();
        Assert.Same(card.planetProgression, card.GetProgression);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]   // a level won at every tier is replayed at the highest
    public void A_level_is_played_at_the_tier_after_the_stars_already_won(int stars, int tier)
    {
        var card = Boot();
        if (stars > 0) card.planetProgression.AddOrUpdateProgression("Orvessa", "coreMemories", 0, stars, 100);
        var context = BlackBoard.Instance!;
        context.chapterName = "Orvessa";
        context.LevelNumber = 1;
        var goals = new Quor.Engine.Objects.SceneObject("Goals").Add<QuorMultipleWinCondition>();
        goals.SetDifficulty();
        Assert.Equal(tier, goals.difficulty);
    }
}
