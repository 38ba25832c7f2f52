/*
 * Runs one small JSON pool through DataConf and checks what the missions area answers for it. The
 * tests share the constant Pool and the helper Area, which builds a new configuration at each
 * call, so no test depends on another. The first three cover lookups that find something: levels,
 * missions, names, and the way back from a mission to its owner. The last one puts the same
 * failing questions to documents with hardly any data and to the full pool, because both have to
 * give the same quiet answers.
 */
using Core.Json;
using Core.Json.Areas;

namespace Quor.Game.Tests.Content;

/// <summary>The configuration's older missions area, read into its records and looked up by character and chapter.</summary>
public sealed class MissionsConfTests : ContentTest
{
    /// <summary>
    /// The entries are uneven on purpose. Sovri appears twice, the second time with another key and
    /// no chapters. Brak spells the chapter in lower case and also has one with an empty name.
    /// Velmoran has no activation level and no levels. The expectations below depend on these gaps,
    /// so a change here moves several results.
    /// </summary>
    private const string Pool = @"{'missions':{'poolCharacterMission':[
        {'characterName':'Sovri','characterKey':'sov','mapIcon':'map_sovri','chapters':[
            {'chapterName':'Orvessa','levelNumberToActivate':4,'textForActivate':'sovri_activate','levelMissions':[
                {'targetXP':100,'progressMissions':[{'id':'p1','targetLevelNumber':5,'activationText':'a;b'}],
                 'expertMissions':[{'id':'e1','targetLevelNumbers':[6,7]}],
                 'collectTileMissions':[{'id':'c1','targetLevelNumbers':[8],'tileTypesToCollect':[{'tileType':0,'color':2,'count':12,'icon':'gem_red'}]}]},
                {'targetXP':200,'progressMissions':[{'id':'p2','targetLevelNumber':9}]}]},
            {'chapterName':'Velmoran','levelMissions':[]}]},
        {'characterName':'Brak','forceUnknown':true,'chapters':[{'chapterName':'orvessa'},{'chapterName':''}]},
        {'characterName':'Sovri','characterKey':'second'}]}}";

    /// <summary>
    /// The text is the whole document, so it has to bring its own 'missions' key; that lets the
    /// last test leave the key out.
    /// </summary>
    private static MissionsConf Area(string json) => new DataConf(Doc(json)).missionConf;

    [Fact]
    public void A_characters_chapter_gives_its_levels_and_missions_in_kind_order_whatever_the_letter_case()
    {
        var area = Area(Pool);
        Assert.Equal("sov", area.GetPoolCharacterMission("SOVRI")!.characterKey);
        Assert.Equal("map_sovri", area.GetCharacterMapIconName("Sovri"));
        // By name the first Sovri wins, so the second entry can only be reached through its key.
        Assert.Equal("Sovri", area.GetPoolCharacterMissionFromCharacterKey("second")!.characterName);
        Assert.Equal(2, area.GetCharacterLevelsCount("sovri", "orvessa"));
        Assert.Equal(4, area.GetCharacterLevelNumberToActivate("Sovri", "Orvessa"));
        // Velmoran exists but sets no activation level, which reads as -1, the same answer as for
        // an unknown character.
        Assert.Equal(-1, area.GetCharacterLevelNumberToActivate("Sovri", "Velmoran"));
        // Progress missions come first, then expert, then collect. The casts to index 1 and 2
        // below rely on that order.
        Assert.Equal(new[] { "p1", "e1", "c1" }, area.GetCharacterMissionsForLevel("Sovri", "Orvessa", 0).Select(m => m.id));
        Assert.Equal(new[] { "p1", "e1", "c1", "p2" }, area.GetAllCharacterMissions("Sovri", "Orvessa").Select(m => m.id));
        Assert.Equal(4, area.GetAllCharacterMissionsCount("Sovri", "Orvessa"));
        var collect = (CollectTileMission)area.GetCharacterMissionsForLevel("Sovri", "Orvessa", 0)[2];
        Assert.Equal((2, 12, "gem_red"), (collect.tileTypesToCollect![0].color, collect.tileTypesToCollect[0].count, collect.tileTypesToCollect[0].icon));
        Assert.Equal(new[] { 6, 7 }, ((ExpertMission)area.GetCharacterMissionsForLevel("Sovri", "Orvessa", 0)[1]).targetLevelNumbers);
        // Each piece between semicolons gets its own line break, the last one too, so 'a;b'
        // becomes two ended lines.
        Assert.Equal("a\nb\n", area.GetCharacterMissionsForLevel("Sovri", "Orvessa", 0)[0].GetActivationText());
    }

    [Fact]
    public void Chapter_names_and_character_names_come_without_repeats_in_pool_order()
    {
        var area = Area(Pool);
        // Brak is found through 'orvessa', so the chapter match ignores case; the second Sovri
        // adds no repeat.
        Assert.Equal(new[] { "Sovri", "Brak" }, area.GetCharacterNamesForChapter("Orvessa"));
        // Repeats are judged with case here, so 'Orvessa' and 'orvessa' both stay, while the empty
        // name is dropped.
        Assert.Equal(new[] { "Orvessa", "Velmoran", "orvessa" }, area.GetAllChapterNames());
    }

    [Fact]
    public void A_mission_is_found_with_its_level_chapter_and_character()
    {
        var area = Area(Pool);
        Assert.True(area.GetMissionInfo("p2", out var mission, out var level, out var chapter, out var character));
        Assert.Equal(("p2", 200, "Orvessa", "Sovri"), (mission!.id, level!.targetXP, chapter!.chapterName, character!.characterName));
        // The variable still holds p2 from the call above, so the null check after this shows that
        // a miss overwrites it.
        Assert.False(area.GetMissionInfo("nope", out mission, out _, out _, out _));
        Assert.Null(mission);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{'missions':{}}")]
    [InlineData("{'missions':{'poolCharacterMission':[]}}")]
    public void A_missing_area_or_name_gives_none_empty_0_or_minus_1(string json)
    {
        var area = Area(json);
        foreach (var conf in new[] { area, Area(Pool) })
        {
            Assert.Null(conf.GetPoolCharacterMission(""));
            Assert.Null(conf.GetCharacterLevelMissions("Sovri", "Nowhere", 0));
            Assert.Null(conf.GetCharacterLevelMissions("Sovri", "Orvessa", -1));
            // Orvessa has two levels, at 0 and 1, so -1 and 2 are the nearest indexes outside its
            // range.
            Assert.Null(conf.GetCharacterLevelMissions("Sovri", "Orvessa", 2));
            Assert.Empty(conf.GetCharacterMissionsForLevel("Nobody", "Orvessa", 0));
            Assert.Equal(0, conf.GetCharacterLevelsCount("Nobody", "Orvessa"));
            Assert.Equal(-1, conf.GetCharacterLevelNumberToActivate("Nobody", "Orvessa"));
            // In the full pool Velmoran is found but has no text, which gives null just as a
            // missing chapter does.
            Assert.Null(conf.GetCharacterTextForActivate("Sovri", "Velmoran"));
            // A character that is not found counts as force-unknown, whereas one that is found
            // without the flag, like Sovri below, does not.
            Assert.True(conf.IsForceUnknown("Nobody"));
            Assert.True(conf.IsForceUnknown(""));
        }
        Assert.Empty(area.GetAllGetPoolCharacterMission());
        Assert.Empty(area.GetAllChapterNames());
        Assert.True(Area(Pool).IsForceUnknown("Brak"));
        Assert.False(Area(Pool).IsForceUnknown("Sovri"));
    }
}
