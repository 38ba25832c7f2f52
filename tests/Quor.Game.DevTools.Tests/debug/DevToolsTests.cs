/*
 * Drives the developer panels on the board scene the way a person would, by pressing buttons found
 * by their caption. Most tests begin with OpenInDevelopmentRun, which sets the option, installs
 * the tools and opens a level; InLevelCheats then goes on to the in-level panel. Press and
 * ShownTexts look only at active objects, so what they find is what the panels show at that
 * moment. The panels take input on one frame and show the result on a later one, which is why
 * steps stand between an action and its check. Static calls on CheatController are also tested
 * directly, without the panel.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Input;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using Quor.Game.Tests.Board.Flow;
using QuorCasual.blackBoard;
using QuorCasual.DevTools;
using SaveGame;

namespace Quor.Game.Tests.DevTools;

/// <summary>The developer tools of a development run on the board scene, driven through their panel's buttons.</summary>
public sealed class DevToolsTests : BoardSceneTest
{
    /// <summary>
    /// Null until OpenInDevelopmentRun has installed it, so tests that press keys or move the
    /// pointer have to call that first.
    /// </summary>
    private VirtualInputSource? keys;

    /// <summary>
    /// The order matters: the option must be set before the tools are installed from it, and the
    /// level is opened last, so that it finds them in place.
    /// </summary>
    private void OpenInDevelopmentRun(int number = 1)
    {
        EngineServices.Options = new Dictionary<string, string> { [DevToolsRunner.DEV_OPTION] = "true" };
        DevToolsRunner.InstallFromOptions(host.World);
        // The fixture made the application manager before the option was set; enabled again, the panel stays on.
        manager.cheatController!.Enabled = true;
        keys = VirtualInputSource.Install(host.World);
        Open("Orvessa", number, DifficultEnum.Normal);
        host.Step();
    }

    /// <summary>Presses the shown button with the text and lets the panels read it.</summary>
    private void Press(string text)
    {
        // The caption must match in full, marks included: a chosen entry is found as "[√] ON", not
        // as "ON". Of several matches the first is pressed.
        var button = host.World.FindAll<Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetInChildren<Label>()?.Text == text);
        Assert.True(button != null, "no button \"" + text + "\" is shown; shown: " + string.Join(", ", ShownTexts()));
        button!.Press();
        // The pass of the next frame reads the click; the one after shows its result.
        host.Step(2);
    }

    /// <summary>
    /// Reads only labels on objects named Text, so labels on objects with other names are left out.
    /// </summary>
    private IEnumerable<string> ShownTexts() =>
        host.World.FindAll<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.SceneObject.Name == "Text").Select(l => l.Text);

    /// <summary>
    /// Three presses in a fixed order: open the cheat panel, switch the in-level cheats on there,
    /// then unfold their own panel. Each button is looked up only after the press before it has
    /// been shown.
    /// </summary>
    private GameCheatsController InLevelCheats()
    {
        Press("SHOW CHEATS");
        Press("GAME CHEATS ON/OFF");
        var cheats = QuorGame.Instance!.gameCheatController!;
        Assert.True(cheats.Enabled);
        Press("Show");
        return cheats;
    }

    [Fact]
    public void A_slider_follows_a_held_press_within_its_range_and_the_opacity_fades_what_follows_it()
    {
        OpenInDevelopmentRun();
        var gui = DevToolsRunner.Gui!;
        var value = 0.25f;
        // The panel is drawn anew on each pass and writes the slider's result back to the local
        // variable, so the test can read the value after any step.
        gui.AddPanel(g =>
        {
            g.BeginArea(100, 100, 300, 100, "Slider");
            g.Opacity = 0.5f;
            value = g.Slider("test", value, 0f, 1f, 200f);
        });
        host.Step();
        var track = host.World.FindAll<Image>().Single(i => i.SceneObject.Name == "Slider" && i.SceneObject.ActiveInHierarchy);
        Assert.Equal("0.25", track.SceneObject.GetInChildren<Label>()!.Text);
        // The opacity was set before the slider, so the track's alpha must be half of its usual
        // value.
        Assert.Equal(DevGui.FieldColor.A * 0.5f, track.Color.A, 3);
        // The slider's row: 4 pixels in from the area's left, under its title row; screen y grows upwards.
        var height = EngineServices.Screen.Height;
        var row = height - (100 + DevGui.ROW_HEIGHT * 1.5f);
        // The track starts at x 104 and is 200 wide, so 150 pixels in is 150 / 200 = 0.75 of the
        // range from 0 to 1.
        keys!.Press(new System.Numerics.Vector2(104 + 150, row));
        host.Step();
        Assert.Equal(0.75f, value, 3);
        // 400 pixels in is past the track's end. The held press still steers the slider, and the
        // value stops at 1; x 0, left of the track, stops it at 0 in the same way.
        keys.MoveTo(new System.Numerics.Vector2(104 + 400, row));
        host.Step();
        Assert.Equal(1f, value);
        keys.MoveTo(new System.Numerics.Vector2(0, row));
        host.Step();
        Assert.Equal(0f, value);
        Assert.Equal("0.00", track.SceneObject.GetInChildren<Label>()!.Text);
        keys.Release();
        host.Step();
        // A press that starts off the slider does not move it, even dragged across it.
        keys.Press(new System.Numerics.Vector2(104 + 100, row - 200));
        host.Step();
        keys.MoveTo(new System.Numerics.Vector2(104 + 100, row));
        host.Step();
        Assert.Equal(0f, value);
        keys.Release();
        // A range whose ends are equal is refused with an exception, as no position on the track
        // could be turned into a value.
        Assert.Throws<ArgumentException>(() => gui.Slider("empty range", 0f, 1f, 1f, 100f));
    }

    [Fact]
    public void A_normal_run_makes_no_developer_tools_and_the_level_has_no_cheats()
    {
        // Without the development option nothing is installed and the call returns null.
        Assert.Null(DevToolsRunner.InstallFromOptions(host.World));
        Open("Orvessa", 1, DifficultEnum.Normal);
        Assert.Null(QuorGame.Instance!.gameCheatController);
        Assert.Null(host.World.FindFirst<DevGui>());
        Assert.False(manager.cheatController!.Enabled, "the cheat panel switches itself off");
    }

    [Fact]
    public void The_in_level_cheats_start_switched_off_and_the_cheat_panel_switches_them_on()
    {
        OpenInDevelopmentRun();
        var cheats = QuorGame.Instance!.gameCheatController!;
        // Being made with the level is not the same as being switched on: the controller exists
        // here but is disabled, and its buttons are not shown.
        Assert.False(cheats.Enabled);
        Assert.DoesNotContain("Win", ShownTexts());
        InLevelCheats();
        Assert.Contains("Win", ShownTexts());
        Press("GAME CHEATS ON/OFF");
        Assert.False(cheats.Enabled);
        Assert.DoesNotContain("Win", ShownTexts());
    }

    [Theory]
    [InlineData("Win", "win", GameCheatsController.WIN_SCORE)]
    [InlineData("Lose", "lose reached", GameCheatsController.LOSE_SCORE)]
    public void Win_and_lose_set_the_score_and_end_the_level(string button, string outcome, int score)
    {
        OpenInDevelopmentRun();
        InLevelCheats();
        // Filled in by the event handler, so the score is the one at the moment of the outcome.
        // Minus one would mean that the event never came.
        var scoreAtOutcome = -1;
        if (outcome == "win") Match3Logic.OnWinGame += () => scoreAtOutcome = Engine.scoreSystem!.Score;
        else Match3Logic.OnLoseConditionReached += () => scoreAtOutcome = Engine.scoreSystem!.Score;
        Press(button);
        Assert.True(host.RunUntil(() => events.Contains(outcome), 600), outcome + " did not follow");
        // The score may be above the one the button sets, but not below it.
        Assert.True(scoreAtOutcome >= score, "score " + scoreAtOutcome);
    }

    [Fact]
    public void A_tapped_tile_is_replaced_by_the_chosen_type_in_a_board_colour_and_no_type_chosen_changes_nothing()
    {
        OpenInDevelopmentRun();
        var cheats = InLevelCheats();
        var grid = Engine.boardData!;
        // Goes through the grid row by row, skips empty places, and takes the first normal tile.
        var tile = Enumerable.Range(0, grid.numRows).SelectMany(r => Enumerable.Range(0, grid.numColumns).Select(c => grid[r, c]?.Tile)).First(t => t is NormalTile)!;
        var cell = tile.BoardPiece!;
        // No type has been chosen yet, so the very same tile object must still be in its cell.
        cheats.PlaceTile(tile);
        Assert.Same(tile, cell.Tile);

        var types = GameCheatsController.OfferedTileTypes();
        Assert.DoesNotContain(GameCheatsController.TIME_BOMB_TYPE, types);
        // Takes the first offered type that differs from the tile's own, whatever kind it is,
        // since placing the same type would prove nothing.
        var bomb = types.First(t => t != tile.tileType);
        var name = Engine.tileTypeAsset!.GetNameByIndex(bomb);
        Press(name);
        Assert.Equal(bomb, cheats.selectedTile);
        Assert.Contains("[√] " + name, ShownTexts());
        cheats.PlaceTile(tile);
        host.Step();
        // The old tile is dead and the cell holds another, so the cell is kept from before and
        // asked for its new tile.
        Assert.False(tile.IsAlive());
        Assert.Equal(bomb, cell.Tile!.tileType);
        var colours = Engine.ActiveBoard!.boardRenderer!.maximumNumBoardColors;
        // Colours count from 1 up to the board's maximum; a type that can't have a colour is not
        // checked.
        if (cell.Tile.canHaveColor) Assert.InRange(cell.Tile.tileColor, 1, colours);

        // Pressing the chosen type again clears the choice and the colour.
        cheats.colorType = 3;
        Press("[√] " + name);
        Assert.Equal(-1, cheats.selectedTile);
        Assert.Equal(0, cheats.colorType);
    }

    [Fact]
    public void The_log_console_shows_the_games_log_filters_it_by_kind_and_searches_on_enter()
    {
        OpenInDevelopmentRun();
        var console = host.World.FindFirst<DebugScreen>()!;
        // The mark shows that this switch is on at first; it is pressed off before the entries are
        // looked for.
        Press("[x] Min");
        EngineLog.Info("[Probe] first line");
        EngineLog.Error("[Probe] broken thing");
        host.Step();
        Assert.Contains(console.logsList, l => l.condition == "[Probe] first line" && l.type == LogKind.Log);
        Assert.Contains(ShownTexts(), t => t.Contains("[Probe] broken thing", StringComparison.Ordinal));

        // The error filter off: a new error is recorded hidden and still counted.
        var errors = console.logTypesCount[(int)LogKind.Error];
        Press("[x] " + errors + " Err");
        EngineLog.Error("[Probe] hidden error");
        host.Step();
        // The entry is kept but hidden, and the counter still goes up by one.
        Assert.False(console.logsList.Last().isVisible);
        Assert.Equal(errors + 1, console.logTypesCount[(int)LogKind.Error]);
        Assert.DoesNotContain(ShownTexts(), t => t.Contains("[Probe] broken thing", StringComparison.Ordinal));

        // Typing changes nothing until Enter; a search of spaces shows every visible entry.
        Press("");
        // One frame for each key, so that each letter is read on a pass of its own.
        foreach (var k in new[] { Key.F, Key.I, Key.R, Key.S, Key.T }) { keys!.TapKey(k); host.Step(); }
        Assert.Equal("", console.searchText);
        keys!.TapKey(Key.Enter);
        host.Step();
        Assert.Equal("first", console.searchText);
        Assert.All(console.logsList.Where(l => l.CanDrawLogInfo(console.searchText)), l => Assert.Contains("first", l.DetailedLog, StringComparison.Ordinal));
        // A search made only of spaces filters nothing out, leaving just the entries hidden by
        // their kind.
        Assert.Equal(console.logsList.Count(l => l.isVisible), console.logsList.Count(l => l.CanDrawLogInfo("   ")));

        Press("Clear");
        Assert.Empty(console.logsList);
        Assert.All(console.logTypesCount, c => Assert.Equal(0, c));
    }

    [Fact]
    public void The_log_console_keeps_the_newest_messages_within_its_bound()
    {
        OpenInDevelopmentRun();
        var console = host.World.FindFirst<DebugScreen>()!;
        for (var i = 0; i < DebugScreen.MAX_ENTRIES + 50; i++) EngineLog.Info("[Probe] line " + i);
        host.Step();
        Assert.Equal(DebugScreen.MAX_ENTRIES, console.logsList.Count);
        Assert.Equal("[Probe] line " + (DebugScreen.MAX_ENTRIES + 49), console.logsList[^1].condition);
        // The counters have to go down as old entries drop out, or their sum would be above the
        // number of entries kept.
        Assert.Equal(DebugScreen.MAX_ENTRIES, console.logTypesCount.Sum());
    }

    [Fact]
    public void The_cheat_panel_sets_both_currencies_and_refused_values_still_raise_its_event()
    {
        OpenInDevelopmentRun();
        var currency = manager.currencyController!;
        var raised = new List<string>();
        CheatController.OnSoftCoinsValueChanged += () => raised.Add("soft");
        CheatController.OnHardCoinsValueChanged += () => raised.Add("hard");
        Press("SHOW CHEATS");
        // The field takes digits while focused.
        var fields = host.World.FindAll<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name == "Field").ToList();
        // The first field belongs to the hard currency. The digits typed into it appear in the
        // button's caption, which is why the next press looks for "SET 420".
        fields[0].Press();
        host.Step();
        foreach (var k in new[] { Key.Digit4, Key.Digit2, Key.Digit0 }) { keys!.TapKey(k); host.Step(); }
        Press("SET 420");
        Assert.Equal(420, currency.HardCoins);
        CheatController.SetSoftCoins(77);
        Assert.Equal(77, currency.SoftCoins);
        // Zero is refused and the balance stays at 420, yet the event is raised again: hence the
        // second "hard" in the list.
        CheatController.SetHardCoins(0);
        Assert.Equal(420, currency.HardCoins);
        Assert.Equal(new[] { "hard", "soft", "hard" }, raised);
        // A level's area edits the hard currency only.
        Assert.Contains("GEMS 420", ShownTexts());
        Assert.DoesNotContain(ShownTexts(), t => t.StartsWith("MEMORYDISCS", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5, DifficultEnum.Normal, 4, 1)]
    [InlineData(3, DifficultEnum.Master, 2, 3)]
    [InlineData(1, DifficultEnum.Normal, 0, 0)]
    [InlineData(12, DifficultEnum.Normal, 1, 1, 10)] // because: on a map whose first node is number 10, level 12 is its second
    public void Unlock_until_a_number_makes_that_level_the_next_to_play(int number, DifficultEnum tier, int recorded, int stars, int firstNode = 0)
    {
        OpenInDevelopmentRun();
        // The levels recorded are number - firstNode - 1. Level 5 from node 0 records four,
        // indices 0 to 3, and index 4 is next; level 12 from node 10 records one; level 1 records
        // none.
        Assert.True(CheatController.UnlockUntil("Orvessa", number.ToString(System.Globalization.CultureInfo.InvariantCulture), tier, firstNode));
        var progression = QuorMemoryCard.Current!.GetProgression;
        // A missing level gives null, which fails the comparison. The stars are asked for only up
        // to 2, so the Master case expects at least 2, not 3.
        for (var i = 0; i < recorded; i++)
            Assert.True(progression.GetLevelInfo("Orvessa", "coreMemories", i)?.stars >= Math.Min(stars, 2), "level " + (i + 1));
        Assert.Null(progression.GetLevelInfo("Orvessa", "coreMemories", recorded));
        Assert.Equal(recorded, progression.GetNextLevelFromChapter("Orvessa"));
        // Text that is not a number makes the call return false.
        Assert.False(CheatController.UnlockUntil("Orvessa", "five", tier));
    }

    [Fact]
    public void A_levels_area_has_the_infinite_power_ups_toolbar_and_no_map_unlocks()
    {
        OpenInDevelopmentRun();
        Press("SHOW CHEATS");
        // Searches all the shown labels, not ShownTexts, which reads only those on objects named
        // Text.
        Assert.Contains("Game Cheats", host.World.FindAll<Label>().Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text));
        Assert.Contains("[√] OFF", ShownTexts());
        Assert.DoesNotContain("UNLOCK ALL", ShownTexts());
        Press("ON");
        // The toolbar stores the index of the chosen entry: OFF is 0 and ON is 1.
        Assert.Equal(1, manager.cheatController!.infinitePowerUps);
        Assert.Contains("[√] ON", ShownTexts());
    }

    [Fact]
    public void The_clock_switch_trusts_the_device_clock_and_logs_the_time()
    {
        OpenInDevelopmentRun();
        // One call changes both the manager's flag and the clock's source, and the same call with
        // false gives the clock back.
        CheatController.SetTimeCheating(true);
        Assert.True(manager.enableTimeCheating);
        Assert.True(EngineServices.Clock.FollowDeviceClock);
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Current Time is ", StringComparison.Ordinal));
        CheatController.SetTimeCheating(false);
        Assert.False(EngineServices.Clock.FollowDeviceClock);
    }

    [Fact]
    public void Unlocking_a_planet_opens_it_and_records_every_level_of_the_planet_before_it()
    {
        OpenInDevelopmentRun();
        var progression = QuorMemoryCard.Current!.planetProgression;
        Assert.True(progression.IsLockedProgression("Velmoran", "coreMemories"));
        CheatController.UnlockPlanet("Velmoran");
        Assert.False(progression.IsLockedProgression("Velmoran", "coreMemories"));
        var orvessa = manager.configuration!.progression!.GetNodeCount("Orvessa");
        // Indices start at 0, so with 20 nodes the farthest finished is 19: here the last level is
        // recorded too.
        Assert.Equal(orvessa - 1, progression.FarthestLevelFinished("Orvessa", "coreMemories"));
    }

    [Fact]
    public void The_full_reset_asks_first_and_then_deletes_only_the_games_own_data_and_bundle_cache()
    {
        OpenInDevelopmentRun();
        // Puts in place what the reset must delete: a save file, a setting and a cached bundle. A
        // file of another kind, in the folder that holds the bundle cache, must survive.
        manager.SaveGame(true);
        EngineServices.Settings.SetInt("Sound_FX_Enabled", 1);
        var keep = Path.Combine(P, "keep.txt");
        File.WriteAllText(keep, "not the game's");
        var bundles = Path.Combine(P, QuorCasual.RewardsSystem.AssetBundleDownloadManager.CACHE_FOLDER);
        Directory.CreateDirectory(bundles);
        File.WriteAllText(Path.Combine(bundles, "0123.bundle"), "a downloaded bundle");
        Assert.True(File.Exists(QuorMemoryCard.FilePath));
        Press("SHOW CHEATS");
        Press("RESET AND SHUT DOWN");
        Assert.True(File.Exists(QuorMemoryCard.FilePath), "nothing is deleted before the confirmation");
        // Saying no must leave the run going; the reset is then asked for a second time and
        // confirmed.
        Press("NO");
        Assert.False(host.World.QuitRequested);
        Press("RESET AND SHUT DOWN");
        Press("YES, RESET");
        Assert.False(File.Exists(QuorMemoryCard.FilePath));
        Assert.False(Directory.Exists(QuorCasual.RewardsSystem.PersistentFolders.JSON_PERSISTENT_FULL_PATH));
        Assert.False(EngineServices.Settings.HasKey("Sound_FX_Enabled"));
        Assert.False(Directory.Exists(bundles), "the downloaded bundles are cleared");
        Assert.True(File.Exists(keep));
        Assert.True(host.World.QuitRequested);
    }
}
