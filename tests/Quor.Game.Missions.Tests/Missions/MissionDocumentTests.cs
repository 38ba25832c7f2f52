/*
 * Checks the missions document from its JSON text to the objects and save records made from it.
 * The first tests read the shipped content and compare it with the levels, translations and
 * progression it refers to. The others feed small documents to the deserializer or to
 * MissionConfigurationDAO, whose static configuration holds the loaded missions, so a test sets or
 * loads that configuration before it asks for anything. The last ones cover the records that keep
 * a player's progress: how they are written, read back, created by class name and matched to their
 * missions.
 */
using Core.Json;
using Core.Json.Missions;
using Core.Json.MissionsV2.CustomMissions;
using Quor.Engine.Json;
using QuorCasual.AppManager;
using SaveGame.Areas;
using SaveGame.Slots;

namespace Quor.Game.Tests.CharacterMissions;

/// <summary>The missions document: the shipped one, defaults for missing or wrong-typed keys, and the save records.</summary>
public sealed class MissionDocumentTests : MissionsFixture
{
    [Fact]
    public void The_shipped_document_parses_into_missions_for_the_shipped_chapters_within_their_levels()
    {
        var content = File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Missions", "Missions.json"));
        // The document exists twice, in the content and in the resources folder; both copies must
        // be changed together, since they are compared character by character.
        Assert.Equal(content, File.ReadAllText(Path.Combine(host.Paths.ResourcesPath, "Json", "Missions.json")));
        var levels = JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!;
        var chapters = (IDictionary<string, object?>)levels["chapter"]!;

        MissionConfigurationDAO.LoadEditorMissions();
        var loaded = MissionConfigurationDAO.GetAllChaptersMissions()!;
        Assert.Equal(new[] { "Orvessa", "Velmoran" }, loaded.Select(c => c.chapterId));
        var characters = MissionConfigurationDAO.GetAllCharacterMissions();
        // Lookups by id return the first match, so a repeated character id would hide the later
        // character. Mission ids are held to the same rule below, across all chapters.
        Assert.Equal(characters.Count, characters.Select(c => c.characterId).Distinct().Count());
        var missions = MissionConfigurationDAO.GetAllMissions();
        Assert.Equal(missions.Count, missions.Select(m => m.id).Distinct().Count());
        // Compared as sets, so the shipped document must use each of these three classes and no
        // other.
        Assert.Equal(new HashSet<Type> { typeof(MissionProgression), typeof(MissionCollectTiles), typeof(MissionMaster) }, missions.Select(m => m.GetType()).ToHashSet());
        foreach (var character in characters)
        {
            Assert.NotNull(character.Chapter);
            Assert.Equal(3, character.characterLevels.Count);
            // Zip pairs each level with the one after it and the comparison is strict: thresholds
            // of 100 and 300 pass, 100 and 100 do not.
            Assert.True(character.characterLevels.Zip(character.characterLevels.Skip(1)).All(p => p.First.XPToBeCompleted < p.Second.XPToBeCompleted),
                character.characterId + ": thresholds are running totals");
            // The number of levels in a chapter is the length of its coreMemories array; mission
            // levels count from 1 up to that number.
            var levelCount = ((Array)((IDictionary<string, object?>)chapters[character.chapterId]!)["coreMemories"]!).Length;
            foreach (var mission in character.missions)
            {
                Assert.Equal(character.characterId, mission.characterId);
                // The back reference must point to the very object that owns the mission, not to
                // an equal one.
                Assert.Same(character, mission.Character);
                Assert.InRange(mission.activationLevelNumber, 1, levelCount);
                Assert.All(mission.GetLevelNumbersToGoInMap(), n => Assert.InRange(n, 1, levelCount));
                Assert.True(mission.GetHasActivationDialog(), mission.id);
                // For collecting missions, each tile type must be the number that the shipped tile
                // table gives to MissionTile.
                if (mission is MissionCollectTiles tiles)
                    Assert.All(tiles.tileTypesToCollect, t => Assert.Equal(TileTypeAsset.CreateShipped().GetTileByName("MissionTile"), t.tileType));
            }
        }
    }

    [Fact]
    public void Every_level_a_mission_or_a_robot_names_carries_the_number_the_map_shows_for_it()
    {
        // Maps a translation key, taken from column 0, to its row. Rows with three columns or
        // fewer are dropped because column 3 is read below, and the first row wins when a key is
        // repeated.
        var table = QuorCasual.UI.TranslationCsvReader.ReadAll(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Translation", "translations.csv")))
            .Where(r => r.Count > 3).GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.First());
        var progression = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json")))).progression;
        MissionConfigurationDAO.LoadEditorMissions();
        var checkedTexts = 0;
        foreach (var character in MissionConfigurationDAO.GetAllCharacterMissions())
        {
            // The map numbers a chapter's levels on from the chapters before it.
            var offset = progression.GetNodeNumberToStart(character.chapterId);
            // Collects every run of digits in a text and compares it with the levels expected,
            // both sorted, so word order may differ between languages. Any other number in the
            // text, such as an amount, would fail the comparison.
            void Names(string key, IEnumerable<int> levels)
            {
                int[] shown = levels.Select(l => l + offset).Order().ToArray();
                foreach (var column in new[] { 2, 3 }) // English and Spanish
                {
                    var text = table[key][column];
                    int[] numbers = System.Text.RegularExpressions.Regex.Matches(text, "[0-9]+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();
                    Assert.True(shown.SequenceEqual(numbers), key + " says \"" + text + "\", the map shows level " + string.Join(", ", shown));
                }
                checkedTexts++;
            }
            // The robot's text names the earliest level at which one of its missions activates.
            // Min throws for a character without missions.
            Names(character.activationText, new[] { character.missions.Min(m => m.activationLevelNumber) });
            foreach (var mission in character.missions)
            {
                // Progression missions name a single target level and master missions a list of
                // them; collecting missions are not checked here.
                if (mission is MissionProgression progress) Names(mission.description, new[] { progress.targetLevelNumber });
                if (mission is MissionMaster master) Names(mission.description, master.levelTargetNumbers);
            }
        }
        // Guards against a pass in which the loops found next to nothing to compare.
        Assert.True(checkedTexts > 10, "only " + checkedTexts + " texts were checked");
    }

    [Fact]
    public void The_game_starts_with_the_shipped_missions_from_the_content_folder()
    {
        // InitComponent loads the document itself; no test document is set beforehand.
        Missions.InitComponent();
        Assert.Equal(new[] { "Orvessa", "Velmoran" }, Missions.GetChapterNames());
        Assert.NotNull(Missions.GetCharacter("Orvessa", "Sovri"));
        Assert.Empty(Missions.GetActiveMissionsForChapter("Orvessa")); // a new player has finished no level yet
    }

    private static MissionConfiguration Parse(string json) => MissionDerialize.Deserialize(Q(json));

    /// <summary>
    /// Wraps one mission in the smallest document that can hold it. The answer is null when the
    /// deserializer made no mission of it, which the rows about unknown classes rely on.
    /// </summary>
    private static AbstractMission? OnlyMission(string missionJson) =>
        Parse("{'chapterMissions':[{'chapterId':'A','characterMissions':[{'characterId':'c','characterLevels':[],'missions':[" + missionJson + "]}]}]}")
            .chapterMissions[0].characterMissions[0].missions.SingleOrDefault();

    /// <summary>
    /// Takes the whole character object as text, so that a row can leave out or spoil any of its
    /// keys.
    /// </summary>
    private static CharacterMission OnlyCharacter(string characterJson) =>
        Parse("{'chapterMissions':[{'chapterId':'A','characterMissions':[" + characterJson + "]}]}").chapterMissions[0].characterMissions[0];

    /// <summary>
    /// A fragment without braces, so that further keys can be added behind it.
    /// </summary>
    private const string PROGRESS = "'assembly':'Core.Json.MissionsV2.CustomMissions.MissionProgression'";

    /// <summary>
    /// Each read is a function, so parsing happens inside the test and an exception fails just its
    /// own row. Wrongly typed values are not converted: XP of 2.5 reads as 0, not 2, and a tile
    /// type written as '13' reads as 0. The forced status differs, as its text may be a name or a
    /// number, so '2' gives UNLOCKED. Reward families must match exactly, so 'character' falls back
    /// to Currency.
    /// </summary>
    public static TheoryData<Func<object?>, object?, string> Defaults => new()
    {
        // value read, expected, why
        { () => OnlyMission("{" + PROGRESS + "}")!.activationLevelNumber, 0, "a missing activation level is 0" },
        { () => OnlyMission("{" + PROGRESS + ",'orderId':'x'}")!.orderId, 1, "an order id written as text" },
        { () => OnlyMission("{" + PROGRESS + ",'XPObtained':2.5}")!.XPObtained, 0, "XP as a fraction" },
        { () => OnlyMission("{" + PROGRESS + ",'id':7}")!.id, "", "an id that is a number" },
        { () => OnlyMission("{" + PROGRESS + ",'isAutoCollectedWhenCompleted':'yes'}")!.isAutoCollectedWhenCompleted, false, "a flag written as text" },
        { () => OnlyMission("{" + PROGRESS + ",'activationDialog':{'text':'a'}}")!.activationDialog.Count, 0, "a dialog that is not an array" },
        { () => OnlyMission("{" + PROGRESS + ",'activationDialog':[{'text':'a'}]}")!.GetHasActivationDialog(), false, "a line without a figure does not count" },
        { () => ((MissionProgression)OnlyMission("{" + PROGRESS + ",'targetLevelNumber':null}")!).targetLevelNumber, 0, "a null target" },
        { () => ((MissionCollectTiles)OnlyMission("{'assembly':'" + NS + "MissionCollectTiles','levelTargetNumbers':'4'}")!).levelTargetNumbers.Count, 0, "target levels that are not an array" },
        { () => ((MissionCollectTiles)OnlyMission("{'assembly':'" + NS + "MissionCollectTiles','tileTypesToCollect':[{'tileType':'13','count':4}]}")!).tileTypesToCollect[0].tileType, 0, "a tile type as text" },
        { () => OnlyMission("{'id':'m'}"), null, "a mission without assembly is not made" },
        { () => OnlyMission("{'assembly':'System.IO.File','id':'m'}"), null, "a class outside the table is not made" },
        { () => OnlyMission("{'assembly':'Core.Json.Missions.CharacterMissionSaveGame','id':'m'}"), null, "a record class is not a mission class" },
        { () => OnlyMission("{'assembly':'" + NS + "MissionMaster, Quor.Game','id':'m'}")?.GetMissionType(), MissionType.MASTER, "the written form with the module" },
        { () => OnlyMission("{'assembly':'  " + NS + "MissionMaster','id':'m'}")?.GetMissionType(), MissionType.MASTER, "white space around the name" },
        { () => OnlyCharacter("{'characterId':'c','forcedStatus':'BOGUS','characterLevels':[],'missions':[]}").forcedStatus, CharacterAlbumState.NONE, "a status name the enumeration lacks" },
        { () => OnlyCharacter("{'characterId':'c','forcedStatus':'2','characterLevels':[],'missions':[]}").forcedStatus, CharacterAlbumState.UNLOCKED, "a status as a number" },
        { () => OnlyCharacter("{'characterId':'c','activationType':'REWARD','characterLevels':[],'missions':[]}").activationType, CharacterActivationType.REWARD, "an activation type by name" },
        { () => OnlyCharacter("{'characterId':'c','characterLevels':null,'missions':[]}").characterLevels.Count, 0, "null levels" },
        { () => OnlyCharacter("{'characterId':'c'}").missions.Count, 0, "no missions key" },
        { () => OnlyCharacter("{'characterId':'c','characterLevels':[{'XPToBeCompleted':100,'rewards':[{'name':'g','family':'Gold'}]}],'missions':[]}").characterLevels[0].rewards[0].family, FamilyRewards.Currency, "an unknown family is Currency" },
        { () => OnlyCharacter("{'characterId':'c','characterLevels':[{'XPToBeCompleted':100,'rewards':[{'name':'g','family':'character'}]}],'missions':[]}").characterLevels[0].rewards[0].family, FamilyRewards.Currency, "families compare exactly" },
        { () => OnlyCharacter("{'characterId':'c','characterLevels':[{'XPToBeCompleted':100,'rewards':[{'name':'g','family':'Chest'}]}],'missions':[]}").characterLevels[0].rewards[0].family, FamilyRewards.Chest, "a family by name" },
        { () => OnlyCharacter("{'characterId':'c','characterLevels':[{'XPToBeCompleted':100}],'missions':[]}").characterLevels[0].rewards.Count, 0, "a level without rewards" },
        { () => Parse("not json").chapterMissions.Count, 0, "text that is not JSON" },
        { () => Parse("[1,2]").chapterMissions.Count, 0, "a document that is an array" },
        { () => Parse("{'chapterMissions':{}}").chapterMissions.Count, 0, "chapters that are not an array" },
        { () => Parse("{'chapterMissions':[{'chapterId':'A','characterMissions':5}]}").chapterMissions[0].characterMissions.Count, 0, "characters that are not an array" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Missing_and_wrong_typed_keys_take_their_defaults(Func<object?> read, object? expected, string because)
    {
        var value = read();
        // The static Equals accepts null on either side and compares boxed values by type and
        // value, so an expected enumeration member must be given as that member and not as its
        // number.
        Assert.True(Equals(expected, value), because + ": read " + value);
    }

    [Fact]
    public void A_mission_of_a_class_outside_the_table_is_logged_and_its_character_keeps_its_other_missions()
    {
        // The unknown class comes first, to show that reading goes on with the missions behind it.
        var character = OnlyCharacter("{'characterId':'c','characterLevels':[],'missions':[{'assembly':'System.Diagnostics.Process','id':'x'},{" + PROGRESS + ",'id':'kept'}]}");
        Assert.Equal("kept", Assert.Single(character.missions).id);
        Assert.True(Logged("Unknown mission class 'System.Diagnostics.Process'"));
    }

    [Fact]
    public void A_mission_made_in_code_never_activates_and_takes_the_next_order_id()
    {
        // Without a configuration there is no highest order id to look up, which brings out the
        // fallback.
        MissionConfigurationDAO.missionConfiguration = null;
        var first = new MissionMaster();
        first.InitComponent();
        // No level has the number -1, so a mission made in code keeps out of play until it is
        // given an activation level.
        Assert.Equal(-1, first.activationLevelNumber);
        Assert.Equal(2, first.orderId); // no mission loaded: the highest order id counts as 1
        Assert.False(first.ReachActivation());
        Assert.Equal(NS + "MissionMaster", first.assembly);

        // The second mission carries order id 7, the highest in this document, so the next one
        // made in code gets 7 + 1 = 8. The document has to be set before InitComponent, which
        // reads that maximum.
        MissionConfigurationDAO.SetMissions(Q(Document(("Orvessa", new[] { Character("A", "Orvessa", Progress("p", "A", 1, 5) + "," + "{" + PROGRESS + ",'id':'q','orderId':7}") }))));
        var next = new MissionProgression();
        next.InitComponent();
        Assert.Equal(8, next.orderId);
    }

    [Fact]
    public void Lookups_by_id_take_the_first_in_document_order_and_a_character_without_a_chapter_is_skipped_by_chapter_queries()
    {
        // Two characters share the id A and differ only in their mission, which tells them apart.
        // B sits in the Orvessa chapter but names Nowhere as its own.
        MissionConfigurationDAO.SetMissions(Q(Document(("Orvessa", new[]
        {
            Character("A", "Orvessa", Progress("a1", "A", 1, 5)),
            Character("A", "Orvessa", Progress("a2", "A", 1, 5)),
            Character("B", "Nowhere", Progress("b1", "B", 1, 5)),
        }))));
        Assert.Equal("a1", MissionConfigurationDAO.GetCharacterMission("A")!.missions[0].id);
        // B is still found by its id, but no chapter matches the name it carries, so Chapter is
        // null and the lookup by chapter and name answers null as well.
        Assert.Null(MissionConfigurationDAO.GetCharacterMission("B")!.Chapter);
        Assert.Null(MissionConfigurationDAO.GetCharacterMissionByChapterNameAndCharacterName("Nowhere", "B"));
        Assert.Equal("A", MissionConfigurationDAO.GetCharacterMissionByChapterNameAndCharacterName("Orvessa", "A")!.characterId);
        // An empty chapter id finds nothing and does not throw.
        Assert.Null(MissionConfigurationDAO.GetChapterMission(""));
    }

    [Fact]
    public void The_players_copy_wins_over_the_built_in_document_and_an_empty_one_is_installed_again()
    {
        var copy = QuorManager.MISSIONS_PERSISTENT_FULL_PATH + QuorManager.MISSIONS_FILENAME;
        Directory.CreateDirectory(QuorManager.MISSIONS_PERSISTENT_FULL_PATH);
        // A valid document without chapters counts as the player's choice: it is used as it stands
        // and not replaced by the content's two chapters.
        File.WriteAllText(copy, "{\"chapterMissions\":[]}");
        MissionConfigurationDAO.LoadMissions();
        Assert.Empty(MissionConfigurationDAO.GetAllChaptersMissions()!);
        // An empty file is a write cut short, not a document: it is kept aside and the content's copy put back.
        File.WriteAllText(copy, "");
        MissionConfigurationDAO.LoadMissions();
        Assert.Equal(2, MissionConfigurationDAO.GetAllChaptersMissions()!.Count);
        Assert.Equal(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Missions", "Missions.json")), File.ReadAllText(copy));
        // The damaged file is kept under the same name with .bad added.
        Assert.True(File.Exists(copy + ".bad"));
        // With no player's copy at all, loading still ends with the two shipped chapters.
        File.Delete(copy);
        MissionConfigurationDAO.LoadMissions();
        Assert.Equal(2, MissionConfigurationDAO.GetAllChaptersMissions()!.Count);
    }

    [Fact]
    public void Saving_the_document_writes_the_players_copy_never_the_built_in_one()
    {
        // Read before saving, so that the comparison below can show that the resources file was
        // left alone.
        var builtIn = File.ReadAllText(Path.Combine(host.Paths.ResourcesPath, "Json", "Missions.json"));
        MissionConfigurationDAO.SetMissions(Q(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("c", "A", 2, "4,7")) }))));
        Assert.True(MissionConfigurationDAO.SaveMissions());
        Assert.Equal(builtIn, File.ReadAllText(Path.Combine(host.Paths.ResourcesPath, "Json", "Missions.json")));

        // Without this reload the checks below would look at the objects still in memory and prove
        // nothing about the file.
        MissionConfigurationDAO.LoadMissions(); // the written copy reads back
        var mission = (MissionCollectTiles)MissionOf("c");
        Assert.Equal(new[] { 4, 7 }, mission.levelTargetNumbers);
        Assert.Equal("MissionTile_A", mission.tileTypesToCollect[0].icon);
        Assert.Equal("line", mission.activationDialog[0].text);
        // Levels are counted from 0 here: this is the threshold of the second one.
        Assert.Equal(300, MissionConfigurationDAO.GetCharacterMission("A")!.characterLevels[1].XPToBeCompleted);
    }

    [Fact]
    public void Save_records_of_every_kind_round_trip_through_the_save_game()
    {
        var slot = new QuorSlot();
        // The area works on the slot it is given, so records added through it are part of what is
        // written when the slot is serialized below.
        var area = new SaveGame.Areas.Missions(slot, null);
        var tiles = new MissionCollectTilesSaveGame("c") { isCollected = true, previousPercentage = 0.25f };
        // Current and previous tiles get different numbers, so that a mix-up of the two lists
        // would show in the written text.
        tiles.tileTypesCollected.Add(new CollectTileSlotV2(13, 0, 4));
        tiles.previousTileTypesCollected.Add(new CollectTileSlotV2(13, 2, 1));
        area.AddMission(tiles);
        area.AddMission(new MissionProgressionSaveGame("p") { processedActivation = true });
        area.AddMission(new MissionProgressionEventSaveGame("e") { processedCompletion = true });
        area.AddMission(new MissionMasterSaveGame("m") { appearedInMissionsPopup = true });
        area.AddCharacter(new CharacterMissionSaveGame("A") { accumulatedXp = 350, isActive = true, showedLockedInAlbum = true });

        var text = DocumentWriter.Write(slot);
        // Built on a fresh slot, so whatever it holds can only have come from the parsed text.
        var read = new SaveGame.Areas.Missions(new QuorSlot(), JsonTree.ParseObject(text));
        // Comparing the written form covers every stored field of the records at once; the checks
        // after it make sure that each also has the right class.
        Assert.Equal(DocumentWriter.Write(slot.missions), DocumentWriter.Write(read.slot.missions));
        Assert.IsType<MissionCollectTilesSaveGame>(read.GetMission("c"));
        // IsType demands the exact class, so an event record read back as a plain progression
        // record would fail.
        Assert.IsType<MissionProgressionEventSaveGame>(read.GetMission("e"));
        // A record stores its class name followed by the module, and that name decides which class
        // is made when it is read.
        Assert.Equal(NS + "MissionMasterSaveGame, Quor.Game", read.GetMission("m")!.assembly);
        Assert.Equal(4, ((MissionCollectTilesSaveGame)read.GetMission("c")!).tileTypesCollected[0].count);
    }

    /// <summary>
    /// Only the name before the comma counts: SomeOtherModule is accepted because the class is in
    /// the table. MissionMaster is refused although it is known, since it is a mission and not a
    /// record.
    /// </summary>
    [Theory]
    [InlineData("Core.Json.MissionsV2.CustomMissions.MissionMasterSaveGame", true)]
    [InlineData("Core.Json.MissionsV2.CustomMissions.MissionMasterSaveGame, Quor.Game", true)]
    [InlineData("Core.Json.MissionsV2.CustomMissions.MissionMasterSaveGame, SomeOtherModule", true)]
    [InlineData("Core.Json.MissionsV2.CustomMissions.MissionMaster", false)]
    [InlineData("System.IO.FileInfo, System.IO", false)]
    [InlineData("", false)]
    public void A_save_record_is_made_only_for_a_record_class_of_the_table(string assembly, bool made)
    {
        // A refused name gives null and no exception, an empty one included.
        var record = AbstractMissionSaveGame.CreateInstance(JsonTree.ParseObject(Q("{'assembly':'" + assembly + "','id':'m'}")));
        Assert.Equal(made, record != null);
    }

    [Fact]
    public void A_stored_record_of_another_kind_than_its_mission_is_replaced_by_a_new_one()
    {
        // The record has to be in the save before Start, so that the mission meets it under its
        // own id, c, but with the wrong kind.
        Card.missions.AddMission(new MissionProgressionSaveGame("c") { isCollected = true });
        Start(Document(("Orvessa", new[] { Character("A", "Orvessa", Collect("c", "A", 1, "4")) })));
        var record = MissionOf("c").GetMissionSaveGame();
        Assert.IsType<MissionCollectTilesSaveGame>(record);
        // The planted record was marked as collected; false shows that nothing was carried over to
        // the new one.
        Assert.False(record.isCollected);
        // The replacement must also be stored in the save in place of the old record, or progress
        // made on it would not be written.
        Assert.Same(record, Card.missions.GetMission("c"));
        Assert.True(Logged("The save record of mission c is of kind MissionProgressionSaveGame"));
    }
}
