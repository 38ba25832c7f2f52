/*
 * Reads the shipped level catalogue and each event document through the game's own
 * LevelDataController and checks that the content holds together. The constructor equips the
 * QuorManager singleton with the shipped configuration, colours and an atlas loader. A test then
 * installs a document with SetGameLevels or SetEventLevels before it calls TryLoadLevel, which is
 * given only a chapter name and a zero-based position. CheckLevel holds the rules that planet and
 * event levels share.
 */
using Core.Json;
using Core.Json.Levels;
using Quor.Engine.Diagnostics;
using Quor.Engine.Json;
using Quor.Game.Tests.Content;
using QuorCasual.AppManager;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using Dict = System.Collections.Generic.OrderedDictionary<string, object?>;

namespace Quor.Game.Tests.Levels;

/// <summary>The shipped catalogue and event documents are checked like code: every chapter and level reads, and its content makes sense.</summary>
public sealed class ShippedLevelsTests : ContentTest
{
    /// <summary>
    /// This is the singleton itself, so what the constructor and the tests set on it is also what
    /// game code sees through QuorManager.Instance.
    /// </summary>
    private readonly QuorManager manager;
    private readonly DataConf configuration;

    public ShippedLevelsTests()
    {
        manager = QuorManager.Instance!;
        configuration = new DataConf(DataConf.Parse(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Configuration.json"))));
        manager.configuration = configuration;
        manager.atlasLoader = AtlasLoader.AddPainted(manager.SceneObject);
        manager.colorTypes = ColorsAsset.CreateShipped();
        manager.externalDataController = manager.SceneObject.Add<ExternalDataController>();
        manager.externalDataController.externalDataReady = true;
    }

    /// <summary>
    /// Parses the file again on each access, so a test that needs the same tree twice keeps it in a
    /// local variable.
    /// </summary>
    private Dict Catalogue => JsonTree.ParseObject(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")))!;

    /// <summary>
    /// Subfolders are searched too. The file name matters, because a document's only chapter must
    /// carry it.
    /// </summary>
    private IEnumerable<string> EventFiles => Directory.GetFiles(Path.Combine(host.Paths.ContentPath, "Events", "src"), "*.json", SearchOption.AllDirectories);

    /// <summary>
    /// Compares plain text, not parsed content, so reformatting one copy is enough to fail. An edit
    /// to the catalogue has to be made in both folders.
    /// </summary>
    [Fact]
    public void The_built_in_catalogue_is_the_content_folder_copy() =>
        Assert.Equal(File.ReadAllText(Path.Combine(host.Paths.ContentPath, "Json", "Levels.json")), File.ReadAllText(Path.Combine(host.Paths.ResourcesPath, "Json", "Levels.json")));

    [Fact]
    public void Every_planet_chapter_and_level_reads_and_matches_the_map()
    {
        var father = Catalogue;
        manager.SetGameLevels(father);
        var chapters = LevelDataController.GetPlanetChapterList(father);

        // Checks in one direction: each configured chapter must be in the catalogue with as many
        // levels as the map has nodes. A chapter that only the catalogue has passes here, but its
        // levels are still read by the next loop.
        foreach (var name in configuration.progression.GetChapters())
        {
            Assert.True(chapters.ContainsKey(name), "the catalogue lacks the configured chapter " + name);
            Assert.Equal(configuration.progression.GetNodeCount(name), chapters[name].coreMemories.Count);
        }
        foreach (var (name, chapter) in chapters)
        {
            for (var i = 0; i < chapter.coreMemories.Count; i++)
            {
                // Positions count from zero, while the messages add one to match the level number
                // a reader would look for.
                Assert.True(LevelDataController.TryLoadLevel(name, i, out var level), name + " level " + (i + 1));
                var planet = (PlanetLevel)level!;
                CheckLevel(name, i, planet);
                // Only the first two tiers must be filled; nothing is asked of any other.
                Assert.NotEmpty(planet.tier1);
                Assert.NotEmpty(planet.tier2);
                // A blocked level is a gate that keys open, so it needs a price above zero.
                if (planet.isBlocked) Assert.True(planet.quantityKey > 0, name + " level " + (i + 1) + " is a gate without a key price");
            }
            // Descriptions must be unique within their chapter; two chapters may use the same one.
            Assert.Equal(chapter.coreMemories.Count, chapter.coreMemories.Select(l => l.description).Distinct().Count());
        }
        // Catches problems that were logged as errors without throwing, over all the levels read
        // above.
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Every_event_document_reads_and_its_stages_cover_its_levels()
    {
        var files = EventFiles.ToList();
        // Without this check a wrong folder or an empty one would let the loop below pass without
        // testing anything.
        Assert.NotEmpty(files);
        manager.SetGameLevels(Catalogue);
        foreach (var file in files)
        {
            var document = JsonTree.ParseObject(File.ReadAllText(file))!;
            var names = LevelDataController.GetChaptersName(document);
            // A document holds exactly one chapter, named after its file without the extension.
            // Renaming one means renaming the other.
            Assert.Equal([Path.GetFileNameWithoutExtension(file)], names);
            // This chapter comes straight from the document and supplies the level count. The one
            // taken from the manager below is the installed chapter, whose stages, pass and teaser
            // are checked.
            var read = (EventChapter)LevelDataController.GetEventChapterList(document)[names[0]];
            manager.SetEventLevels(document);
            var name = names[0];
            var chapter = (EventChapter)manager.gameChapters[name];
            var count = read.coreMemories.Count;

            for (var i = 0; i < count; i++)
            {
                Assert.True(LevelDataController.TryLoadLevel(name, i, out var level), name + " level " + (i + 1));
                var eventLevel = Assert.IsType<EventLevel>(level);
                CheckLevel(name, i, eventLevel);
                Assert.NotEmpty(eventLevel.rewards);
                Assert.NotEmpty(eventLevel.rewards[0]);
            }
            // The stages follow each other in time and open every level once, in order.
            var next = 1;
            // The earliest possible date lets the first stage start at any time. With ten levels,
            // stages 1 to 4 and 5 to 10 move next from 1 to 5 to 11, which is the count plus one;
            // a gap, an overlap or an uncovered last level breaks that chain.
            var previousEnd = DateTime.MinValue;
            foreach (var stage in chapter.dateAndLevels)
            {
                Assert.Equal(next, stage.startLevel);
                Assert.True(stage.endLevel >= stage.startLevel);
                // A stage may start at the very moment the previous one ends, or later, but not
                // before, and it must last longer than zero.
                Assert.True(stage.dateTimeInterval.startDateTime >= previousEnd && stage.dateTimeInterval.endDateTime > stage.dateTimeInterval.startDateTime);
                previousEnd = stage.dateTimeInterval.endDateTime;
                next = stage.endLevel + 1;
            }
            Assert.Equal(count + 1, next);
            // Checkpoints are zero-based positions, unlike the one-based levels of the stages, so
            // the last of ten levels is checkpoint 9.
            Assert.Equal(count - 1, chapter.GetCheckpointsLevels(name).Last());
            // An event pass needs a running time and a price in at least one of the two
            // currencies, keys or gems.
            if (chapter.eventPass) Assert.True(chapter.passTime > TimeSpan.Zero && (chapter.passKeysCost > 0 || chapter.passGemsCost > 0));
            Assert.True(chapter.startTeaser <= chapter.dateAndLevels[0].dateTimeInterval.startDateTime);
        }
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Every character, world layout, tutorial and scripted character a shipped level (a chapter's or an event's) names
    /// exists in the game: a level that names a missing one would play without it.
    /// </summary>
    [Fact]
    public void Every_character_layout_tutorial_and_template_a_shipped_level_names_exists()
    {
        // The three registrations must come first, because the checks below ask the resource
        // library whether a name exists.
        global::CharacterTemplates.RegisterResources();
        QuorCasual.Game.WorldRepresentation.Layout.WorldLayouts.RegisterResources();
        ScriptedCharacterResources.RegisterResources();
        // Collects the missing names so that one run reports them all. Only a level that can't be
        // loaded stops the test at once.
        var missing = new List<string>();
        void Check(string chapter, int count)
        {
            for (var i = 0; i < count; i++)
            {
                Assert.True(LevelDataController.TryLoadLevel(chapter, i, out var level), chapter + " level " + (i + 1));
                var where = chapter + " " + (i + 1) + ": ";
                if (!Quor.Engine.Assets.ResourceLibrary.Exists(level!.layoutPrefab)) missing.Add(where + "layout " + level.layoutPrefab);
                // The map tutorials from before and after the level are gathered here, those of
                // each board are added below, and the whole list is checked once per level.
                var tutorials = level.beforeLevelMapTutorials.Concat(level.afterLevelWonMapTutorials).Select(t => t.prefab).ToList();
                foreach (var board in level.puzzle!)
                {
                    // Resource names are lower case with a suffix, so a character "Sovri" is
                    // looked up as "sovri-character". The marker for no character has no resource
                    // to find and is skipped.
                    foreach (var character in board.characters)
                        if (character.prefab != QuorCasual.Game.WorldRepresentation.Layout.BaseLayout.NO_CHARACTER
                            && !Quor.Engine.Assets.ResourceLibrary.Exists(character.prefab.ToLowerInvariant() + "-character"))
                            missing.Add(where + "character " + character.prefab);
                    // Either a null template in the list or a list with entries but no shared
                    // template resource counts as missing. A board without templates passes.
                    if (board.charactersTemplate.Any(t => t == null) || (board.charactersTemplate.Count > 0
                        && !Quor.Engine.Assets.ResourceLibrary.Exists(QuorCasual.Game.WorldRepresentation.Layout.BaseLayout.CHARACTER_TEMPLATE)))
                        missing.Add(where + "a scripted character template");
                    tutorials.AddRange(board.tutorials.Select(t => t.prefab));
                }
                var bundle = TutorialsItemsGenerator.GetBundle(chapter);
                // Comparing with true makes this false when the configuration has no asset bundles
                // at all.
                var builtIn = configuration.assetBundles?.IsTutorialExcluded(bundle) == true;
                foreach (var name in tutorials)
                    if (string.IsNullOrEmpty(name) || TutorialTemplate.Load(bundle, name, builtIn) == null) missing.Add(where + "tutorial " + name);
            }
        }
        var catalogue = Catalogue;
        manager.SetGameLevels(catalogue);
        foreach (var (name, chapter) in LevelDataController.GetPlanetChapterList(catalogue)) Check(name, chapter.coreMemories.Count);
        foreach (var file in EventFiles)
        {
            var document = JsonTree.ParseObject(File.ReadAllText(file))!;
            // Each event is installed just before its own chapters are checked, since loading a
            // level goes by chapter name.
            manager.SetEventLevels(document);
            foreach (var (name, chapter) in LevelDataController.GetEventChapterList(document)) Check(name, chapter.coreMemories.Count);
        }
        Assert.True(missing.Count == 0, "missing:\n" + string.Join("\n", missing));
    }

    /// <summary>What every shipped level must hold: its position, moves, boards with goals in every tier, colours and characters that exist.</summary>
    private void CheckLevel(string chapter, int position, AbstractLevel level)
    {
        var where = chapter + " level " + (position + 1);
        // A level must know its own place in the chapter, counted from zero like the loop that
        // loaded it.
        Assert.Equal(position, level.index);
        Assert.True(level.movesToComplete > 0, where);
        // The description must still pass as a single path segment once the extension is added, so
        // separators and the like are ruled out.
        Assert.True(DocumentNames.IsSafeSegment(level.description + ".json"), where);
        Assert.False(string.IsNullOrEmpty(level.musicKey), where);
        Assert.NotNull(level.puzzle);
        foreach (var board in level.puzzle!)
        {
            // The expert and master tiers need goals of their own; an empty tier fails even if the
            // normal one is filled.
            foreach (var tier in new[] { board.objectives, board.objectivesExpert, board.objectivesMaster })
            {
                Assert.NotEmpty(tier);
                foreach (var goal in tier.Values)
                {
                    var data = goal.GetData();
                    Assert.All(data.quantity, q => Assert.True(q >= 0, where));
                    // Colour 0 is refused for a slot that counts by colour, and the highest index
                    // allowed is the last shipped name. Other slots are passed over because their
                    // number need not be a colour: destroy goals put a tile type there.
                    for (var i = 0; i < data.hasColor.Length; i++)
                        if (data.hasColor[i]) Assert.InRange(data.color[i], 1, ColorsAsset.SHIPPED_NAMES.Length - 1);
                }
            }
            // Nothing is skipped here, so even the marker for no character needs an entry in the
            // configuration if a board uses it.
            foreach (var character in board.characters)
                Assert.NotNull(configuration.characters.GetCharacterInfo(character.prefab));
        }
    }
}
