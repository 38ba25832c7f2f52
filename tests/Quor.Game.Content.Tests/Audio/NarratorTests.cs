/*
 * Tests the narrator on its own, over a sound manager that has only the VO_Common bank. Narrator()
 * builds both and records each sent event with its option in the sent list. The narrator keeps two
 * kinds of memory: lastVOEvent, which stops a line from following itself, and flags in the
 * settings, which make some lines play once only. The last test covers the event map's controller,
 * which keeps its own flags per map and level.
 */
using Quor.Engine.Objects;
using QuorCasual.Audio;

namespace Quor.Game.Tests.Audio;

public class NarratorTests : AudioFixture
{
    private readonly List<string> sent = new();

    private V7LAAudiosManager Narrator()
    {
        // The manager and its bank come before the narrator, because a line that no bank holds is
        // logged as not found and not sent.
        Manager(Bank("VO_Common", SoundManagerOrchel.OrchelChannels.VO, essential: true));
        AudioEventsBroadcaster.EventSent += (n, o) => sent.Add(n + " " + o);
        var narrator = new SceneObject("narrator").Add<V7LAAudiosManager>();
        // The recorder is already attached here, so anything sent during the initialisation would
        // show in the tests.
        narrator.InitComponent();
        return narrator;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(100, 40)]
    [InlineData(150, 40)]
    public void A_chance_line_never_plays_at_0_and_always_at_100(int percent, int plays)
    {
        var narrator = Narrator();
        for (var i = 0; i < 40; i++)
        {
            narrator.PlayVORandom(V7LAAudiosManager.VO_BEATS_A_LEVEL, percent);
            // Without this the rule against repeating a line would drop every play after the
            // first, and the count would say nothing about the chance.
            narrator.lastVOEvent = "";
        }
        Assert.Equal(plays, sent.Count(s => s == V7LAAudiosManager.VO_BEATS_A_LEVEL + " PLAY"));
    }

    [Fact]
    public void A_level_win_plays_its_line_about_60_percent_of_the_time_with_a_seeded_draw()
    {
        var narrator = Narrator();
        for (var i = 0; i < 500; i++)
        {
            narrator.LevelWin();
            narrator.lastVOEvent = "";
        }
        var plays = sent.Count(s => s.EndsWith(" PLAY", StringComparison.Ordinal));
        // 500 draws at 60 percent should give about 300. The range allows 40 either way, more than
        // three standard deviations, so it checks the rate and not the exact draws.
        Assert.InRange(plays, 260, 340);
    }

    [Fact]
    public void The_same_line_never_starts_twice_in_a_row_and_a_new_line_stops_the_last()
    {
        var narrator = Narrator();
        narrator.PlayVO(V7LAAudiosManager.VO_BEATS_A_LEVEL);
        narrator.PlayVO(V7LAAudiosManager.VO_BEATS_A_LEVEL);
        // A different line first stops the one before it and becomes the last line, which is why
        // the next BeatsALevel may play again.
        narrator.LevelNoMoves();
        narrator.PlayVO(V7LAAudiosManager.VO_BEATS_A_LEVEL);
        // Four calls give five events: the repeated call sends nothing, and each of the two
        // changes of line sends a STOP before its PLAY.
        Assert.Equal([
            "KESTRO_VO_7VLA_BeatsALevel PLAY",
            "KESTRO_VO_7VLA_BeatsALevel STOP", "KESTRO_VO_7VLA_RunsOutOfMoves PLAY",
            "KESTRO_VO_7VLA_RunsOutOfMoves STOP", "KESTRO_VO_7VLA_BeatsALevel PLAY"], sent);
    }

    [Fact]
    public void Once_only_lines_play_once_and_are_remembered_even_when_the_line_is_missing()
    {
        var narrator = Narrator();
        narrator.ManageVirtualItemId(3);
        // Another item id, but the same flag, so the power-up line is not sent a second time.
        narrator.ManageVirtualItemId(5);
        narrator.FirstPlanetWelcome("Orvessa");
        narrator.FirstPlanetWelcome("Orvessa");
        // No bank has a line for this name. The flag is stored all the same, so the missing line
        // is not looked for on each visit.
        narrator.FirstPlanetWelcome("Nowhere");
        Assert.Equal(["KESTRO_VO_7VLA_Line_36 PLAY", "KESTRO_VO_7VLA_Orvessa PLAY"], sent);
        Assert.Equal(1, host.Settings.GetInt("FirstTime_Planet_Nowhere"));
        Assert.True(host.Log.Contains("NOT FOUND - AudioEvent 'KESTRO_VO_7VLA_Nowhere'"));
        Assert.Equal(1, host.Settings.GetInt(V7LAAudiosManager.FIRST_TIME_BUY_PUP));
    }

    [Fact]
    public void A_power_up_used_in_a_tutorial_keeps_its_once_only_line()
    {
        var narrator = Narrator();
        // During a tutorial the call neither plays nor stores the flag, so the player still gets
        // the line at the first use outside it.
        narrator.FirstPUPUse("Saw Action(Clone)", "KESTRO_VO_7VLA_Line_46", tutorialPlaying: true);
        // The key holds only "Saw" out of the object's name; the rest, with the "(Clone)" mark,
        // must not get into it.
        Assert.False(host.Settings.HasKey("FirstTime_Use_PUP_Saw"));
        narrator.FirstPUPUse("Saw Action(Clone)", "KESTRO_VO_7VLA_Line_46", tutorialPlaying: false);
        narrator.FirstPUPUse("Saw Action(Clone)", "KESTRO_VO_7VLA_Line_46", tutorialPlaying: false);
        Assert.Equal(["KESTRO_VO_7VLA_Line_46 PLAY"], sent);
    }

    [Theory]
    [InlineData("Blaster")]
    [InlineData("Saw")]
    [InlineData("Ray")]
    [InlineData("Mekkan")]
    public void Each_board_power_up_has_a_first_use_line_the_narrator_finds_in_its_bank(string powerUp)
    {
        var narrator = Narrator();
        // The action is made from its real template, so the test fails if the template names a
        // line that the bank does not hold.
        var action = World().Instantiate(QuorCasual.RewardsSystem.PowerUpTemplates.ActionFor(powerUp)!);
        var effect = action.Get<QuorCasual.RewardsSystem.PowerUpEffect>()!;
        Assert.Equal("KESTRO_VO_7VLA_FirstUse_" + powerUp, effect.firstTimeV7LAAudio);
        // Uses the name the instantiated object really has, the form from which the once-only key
        // is built.
        narrator.FirstPUPUse(action.Name, effect.firstTimeV7LAAudio, tutorialPlaying: false);
        Assert.Equal([effect.firstTimeV7LAAudio + " PLAY"], sent);
        Assert.False(host.Log.Contains("NOT FOUND - AudioEvent"));
    }

    private static Quor.Engine.Loop.World World() => Quor.Engine.Loop.World.Current;

    /// <summary>
    /// The first row meets all the conditions, and each other row breaks just one: three stars, a
    /// single tier, or no planet level.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, true)]
    [InlineData(3, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(2, false, false, false)]
    public void The_gold_stars_line_needs_two_stars_on_a_planet_level_with_tiers(int stars, bool planet, bool oneTier, bool plays)
    {
        var narrator = Narrator();
        narrator.FirstGoldStars(stars, planet, oneTier);
        Assert.Equal(plays, sent.Count == 1);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void The_voice_over_switch_counts_only_0_as_off_and_is_applied_when_the_language_is_set(int? stored, bool muted)
    {
        // The null row leaves the key out of the settings, and a missing key must count as
        // voice-over on.
        if (stored is { } v) host.Settings.SetInt(V7LAAudiosManager.PLAYER_PREFS_KEY_VO, v);
        var narrator = Narrator();
        Assert.Equal(muted, narrator.IsVOMuted());
        // This call carries the stored switch over to the sound manager; reading IsVOMuted alone
        // only shows what is stored.
        narrator.HandleOnLanguageSetted("English");
        Assert.Equal(muted, MasterSoundManager.Instance!.IsVOMute());
    }

    [Fact]
    public void The_voice_over_switch_persists()
    {
        var narrator = Narrator();
        narrator.SetVOMuted(true);
        Assert.True(MasterSoundManager.Instance!.IsVOMute());
        // The fallback is 1, so a key that was never written would read as on and fail here.
        Assert.Equal(0, host.Settings.GetInt(V7LAAudiosManager.PLAYER_PREFS_KEY_VO, 1));
        // A second narrator with no initialisation sees the mute, so the answer comes from the
        // settings and not from the first one's fields.
        var again = new SceneObject("narrator 2").Add<V7LAAudiosManager>();
        Assert.True(again.IsVOMuted());
    }

    [Fact]
    public void An_event_map_line_plays_once_per_map_and_level_until_reset()
    {
        // The returned narrator is not used; the call is needed for the bank and the recorder it
        // sets up.
        Narrator();
        var controller = new SceneObject("event map").Add<VOAudioController>();
        controller.Init([new() { levelCompleted = 3, audioKey = "KESTRO_VO_7VLA_Line_42" }, new() { levelCompleted = 4, audioKey = "KESTRO_VO_7VLA_Line_45" }]);
        controller.CheckVOAudio(3, null);
        // The flag from the first call blocks this one, so one PLAY is expected in all.
        controller.CheckVOAudio(3, null);
        Assert.Equal(["KESTRO_VO_7VLA_Line_42 PLAY"], sent);
        // The key joins the map and the level number, so the same level on another map has its own
        // flag.
        Assert.Equal(1, host.Settings.GetInt("VO_Event_Orvessa_3"));
        // After the reset the same level speaks again, which brings the count to two.
        controller.ResetVOAudios();
        controller.CheckVOAudio(3, null);
        Assert.Equal(2, sent.Count);
    }
}
