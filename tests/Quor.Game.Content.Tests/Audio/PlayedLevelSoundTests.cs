/*
 * Plays one level through the real windows, map, board and reward flow, and checks afterwards what
 * was heard. Two logs are filled along the way: the events posted with the PLAY option and the
 * voices started on a wrapped device, both stamped with the frame number. At the end they are
 * joined by frame and by the clips the shipped banks give each event. The stages depend on each
 * other, so each waits, within a limit of frames, for the state the next one needs.
 */
using System.Numerics;
using System.Text.Json;
using Quor.Engine.Audio;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Game.Tests.App;
using Quor.Game.Tests.Map;
using QuorCasual.AppManager;
using QuorCasual.DevTools;
using QuorCasual.Game.Match3Engine.GameFlow;
using QuorCasual.Maps;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace Quor.Game.Tests.Audio;

/// <summary>
/// The first level played on the game's road from a fresh save, with every voice the mixer starts recorded: the
/// player's power-ups and one special tile of each kind are used, the level plays itself to its win, the win panel
/// counts, and the map pays the reward out (its shards' flight sounds where it lands). Each moment must have posted its event and started a voice of that
/// event's own clips in the same frame.
/// </summary>
public sealed class PlayedLevelSoundTests : AppTest
{
    /// <summary>The silent device, with the frame and clip of every voice started.</summary>
    private sealed class RecordingDevice(IAudioDevice inner) : IAudioDevice
    {
        /// <summary>
        /// Frame numbers come from the same counter as those of the posted events, which is what
        /// lets the two lists be matched.
        /// </summary>
        public readonly List<(int Frame, string Clip)> started = new();

        public bool IsAvailable => inner.IsAvailable;

        /// <summary>
        /// Notes the request before handing it on, so a voice is recorded whatever the inner device
        /// answers. The other members only forward.
        /// </summary>
        public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            started.Add((GameTime.FrameCount, clip.Name));
            return inner.StartVoice(clip, volume, pitch, pan, loop);
        }

        public void StopVoice(int voice) => inner.StopVoice(voice);
        public void PauseVoice(int voice) => inner.PauseVoice(voice);
        public void ResumeVoice(int voice) => inner.ResumeVoice(voice);
        public void SetVoice(int voice, float volume, float pitch, float pan, bool loop) => inner.SetVoice(voice, volume, pitch, pan, loop);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }

    private static WindowManager Windows => WindowManager.Instance!;
    private static Match3Manager Engine => Match3Manager.Instance!;
    private static GameUiController Hud => QuorGame.Instance!.UI!;

    /// <summary>The clips ("bank/clip") of every event of the shipped banks.</summary>
    private static Dictionary<string, HashSet<string>> ClipsOfEvents(string content)
    {
        var clips = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Audio"), "*.json"))
        {
            var bank = Path.GetFileNameWithoutExtension(file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
            {
                // An event name found in several banks keeps one set, to which each bank adds its
                // clips, so a voice from any of them counts as the event's own.
                var set = clips.TryGetValue(e.GetProperty("name").GetString()!, out var known) ? known : clips[e.GetProperty("name").GetString()!] = new(StringComparer.Ordinal);
                // The "bank/clip" form has to equal the name a loaded clip carries, since the
                // recorded names are looked up in this set.
                foreach (var c in e.GetProperty("clips").EnumerateArray()) set.Add(bank + "/" + c.GetString());
            }
        }
        return clips;
    }

    /// <summary>A normal tile that can be swapped, away from the board's edges when the board allows.</summary>
    private static AbstractTile NormalTile(int skip = 0)
    {
        // Scans the inner cells row by row and picks the match at index skip, or the last one if
        // there are fewer: skip 15 with ten matches gives the tenth. At least one tile must match,
        // as an empty list leads to index -1 and throws.
        var grid = Engine.boardData!;
        var found = new List<AbstractTile>();
        for (var r = 1; r < grid.numRows - 1; r++)
            for (var c = 1; c < grid.numColumns - 1; c++)
                if (grid[r, c]?.Tile is { } t && t.tileType == 0 && t.IsUserMoveable && !t.isDestroying && !t.cantBeTarget) found.Add(t);
        return found[Math.Min(skip, found.Count - 1)];
    }

    /// <summary>
    /// Three things must hold together: no power-up in use, a stable board, and the playing state.
    /// Tiles are picked only after this, because a moving board could destroy or shift them.
    /// </summary>
    private void WaitStable() =>
        Assert.True(host.RunUntil(() => AbstractPowerUp.usingPUP == null && Engine.logic!.IsBoardStable && Engine.logic.CurrentState is Match3Logic.PlayingGameState, 1200), "the board did not settle");

    private void UsePowerUp(string key)
    {
        // One item is granted before the HUD checks its status, so the button is pressed with
        // something to spend.
        QuorManager.Instance!.itemController!.SetPowerUp(key, 1);
        Hud.CheckPowerUpStatus();
        var button = Hud.GetPowerUpObject(Hud.GetPowerUpIndexFromKey(key))!.Get<CommonPowerUp>()!;
        button.PressPowerUpButton();
        // The cast gives null when the press selected no effect, and the next line turns that into
        // a message with the key.
        var effect = button.PowerUpActionInst as PowerUpEffect;
        Assert.True(effect != null, key + " was not selected");
        var tile = NormalTile();
        // The tap is handed straight to the effect with its tile and board piece, so aiming on the
        // screen plays no part here.
        Assert.True(effect!.TryTap(new PowerUpEffect.TapTarget(tile, (Match3BoardPiece)tile.BoardPiece!, null)), key + " did not take the tap");
        WaitStable();
    }

    [Fact]
    public void Every_moment_of_a_played_level_starts_a_voice_of_its_own_event()
    {
        // A fixed seed keeps the random choices drawn from this source the same from run to run.
        SharedRandom.Seed(3);
        var device = new RecordingDevice(EngineServices.Audio);
        // The recorder takes the device's place before the game starts, so voices from the first
        // scene on pass through it.
        EngineServices.Audio = device;
        var posted = new List<(int Frame, string Name)>();
        // Stops and other options are left out, as they are not expected to start a voice.
        AudioEventsBroadcaster.EventSent += (name, option) => { if (option == EventOption.PLAY) posted.Add((GameTime.FrameCount, name)); };

        Assert.True(StartAndReach(QuorManager.MAIN_SCENE, 900));
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.HomeMain && Windows.IsReady, 600));
        Windows.CurrentWindow!.SceneObject!.Get<HomeMainWindow>()!.PlayButton();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MekkanBayMain && Windows.IsReady, 900));
        Windows.CurrentWindow!.SceneObject!.Get<MekkanBayWindowLogic>()!.GoToPlanet();
        Assert.True(host.RunUntil(() => Windows.CurrentWindow?.WindowId == WindowId.MapMain && Windows.IsReady, 900));
        var map = MapController.Instance!;
        Assert.True(MapPlayer.RunFlow(host));
        // The first level button is projected to the screen so that the level opens through a real
        // tap.
        var at = Camera.Main!.WorldToScreenPoint(map.pathDrawer!.levelsButtons[0].Transform.Position);
        VirtualInputSource.Install(host.World).Tap(host, new Vector2(at.X, at.Y));
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.LevelInfoPopup && Windows.IsReady, 300));
        Windows.CurrentPopup!.SceneObject!.Get<LevelInfoViewBase>()!.PlayLevel();
        Assert.True(host.RunUntil(() => Match3Manager.IsInstanceValid && Engine.logic?.CurrentState is Match3Logic.PlayingGameState && Hud.GetPowerUpObjectCount() > 0, 3000));
        host.Step(30);

        // The player's own swap, dragged on the board.
        WaitStable();
        var first = NormalTile();
        // The right-hand neighbour is inside the grid because NormalTile leaves out the last
        // column; it must also hold a tile for the drag to swap.
        var next = Engine.boardData![first.BoardPiece!.BoardPosition.row, first.BoardPiece.BoardPosition.col + 1]!.Tile!;
        var camera = Engine.gameCamera!.Get<Camera>()!;
        Vector2 Screen(AbstractTile t)
        {
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        VirtualInputSource.Install(host.World).Drag(host, Screen(first), Screen(next), frames: 6);
        WaitStable();
        // The player's power-ups, one after the other.
        foreach (var key in new[] { "Blaster", "Saw", "Ray" }) UsePowerUp(key);
        // One special tile of each kind, for the automatic player to fire.
        var renderer = (Match3BoardRenderer)Engine.BoardRenderer!;
        // The kinds replace normal tiles at indexes 0, 5, 10 and 15, capped at the last match,
        // which spreads them over the board. The cell is read before the old tile is destroyed,
        // and the third argument runs 1, 2, 3, 1.
        var kinds = new[] { TileTypeAsset.BOMB, TileTypeAsset.COLORBOMB, TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.CRYSTALBOMB };
        for (var i = 0; i < kinds.Length; i++)
        {
            var old = NormalTile(i * 5);
            var cell = old.BoardPiece!.BoardPosition;
            old.DestroyGameObject();
            renderer.SpawnSpecificTileAt(cell, kinds[i], 1 + i % 3, false);
        }
        host.Step();
        var driver = AutoplayDriver.Attach(QuorGame.Instance!.SceneObject, 0);
        // The game has to keep running after the win, since the win panel, the map and the reward
        // are still to be heard.
        driver.quitWhenDone = false;
        driver.tester!.chanceToIncludeTriggers = 100f;
        Assert.True(host.RunUntil(() => AutoplayDriver.Outcome != AutoplayOutcome.None, 20000), "the level did not end");
        Assert.Equal(AutoplayOutcome.Won, AutoplayDriver.Outcome);
        Assert.True(host.RunUntil(() => Windows.CurrentPopup?.WindowId == WindowId.WinPopup && Windows.IsReady, 1200));
        // These frames give the win panel time to count before it is left, or its counting sound
        // might not be posted.
        host.Step(240);
        Windows.CurrentPopup!.SceneObject!.Get<WinPanelWindowLogic>()!.Exit();
        var paid = false;
        // The handler is added before another frame runs, so a payout during the wait below is not
        // missed.
        RewardController.OnRewardsCompleted += () => paid = true;
        Assert.True(host.RunUntil(() => paid, 3000), "the map paid no reward out");
        // The shards' flight sounds when it lands, at the counter or at the gate.
        host.Step(300);

        var clips = ClipsOfEvents(host.Paths.ContentPath);
        // Needs a post and a voice in the same frame, with the voice's clip in the event's set. A
        // post in frame 900 is not met by a voice in frame 901, nor by another event's clip in
        // frame 900.
        bool Sounded(string name) => clips.TryGetValue(name, out var own) && posted.Any(p => p.Name == name && device.started.Any(s => s.Frame == p.Frame && own.Contains(s.Clip)));
        // One sounding event is enough for a moment, so those with several names accept whichever
        // the run happens to produce.
        var moments = new (string Moment, string[] Events)[]
        {
            ("the swap", ["Board_Switch_Forward"]),
            ("the match", ["Tile_Match"]),
            ("a special tile made", ["Tile_Special_Created"]),
            ("the bomb", ["Bomb_Explosion"]),
            ("the colour bomb", ["ColorBomb_Launch"]),
            ("the directional tile", ["Directional_Launch"]),
            ("the crystal bomb", ["CrystalBomb_Launch"]),
            ("the blaster", ["Board_Powerup_Blaster"]),
            ("the saw", ["Board_Powerup_Saw"]),
            ("the ray", ["Board_Powerup_Ray"]),
            ("the goal frame", ["UI_Goal_Reached"]),
            ("the win panel's count", ["UI_Counting"]),
            ("the free fall", ["Tile_FreeFall_Pop", "Tile_FreeFall_Activated"]),
            ("the free-fall celebration", ["UI_FreeFall_KJ7"]),
            ("the reward flight", ["UI_ShardReward_launched", "UI_ShardReward_reached", "UI_GemsReward_launched", "UI_GemsReward_reached"]),
        };
        // Silent moments are gathered before the assertion, so one failed run names them all.
        var silent = moments.Where(m => !m.Events.Any(Sounded)).Select(m => m.Moment).ToList();
        Assert.True(silent.Count == 0, "silent: " + string.Join(", ", silent));
        // Nothing the level posted was left without a bank event.
        var unknown = posted.Select(p => p.Name).Distinct().Where(n => !clips.ContainsKey(n)).ToList();
        // This covers all recorded names, also those outside the listed moments, but asks only
        // that a bank defines them, not that they were heard.
        Assert.True(unknown.Count == 0, "no bank event for: " + string.Join(", ", unknown));
    }
}
