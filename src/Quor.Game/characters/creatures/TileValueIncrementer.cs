/*
 * Runs one character's turn as a chain of routines. DoAction asks for the action state, and
 * entering that state starts LogicChain, which picks its tiles, holds the trigger and the counter
 * panel, and then launches one flight routine per tile. The flights run side by side and share
 * activeTweens, which LogicChain's launching step waits to see back at zero. Only then are the
 * trigger and panel released and the state set to idle; leaving the action state reports the
 * character as done.
 */
using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using TamblinGames.StatesMachine;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>
/// A character whose turn makes some tiles worth more to the level's other collect goals: it picks normal tiles an
/// open collect goal is counting, sends a graphic from itself to each and, as each lands, tags the tile or raises
/// its tag (<see cref="TileIncremented"/>).
/// </summary>
public class TileValueIncrementerBehaviour : AbstractBaseBehaviour
{
    public const string SHOOT_AUDIO_EVENT = "OrvessaLayout_DrubbMekkan_Shoot";
    public const float GRAPHIC_LIFETIME = 5f;

    public int numberOfAffectedtiles = 3;
    public int ammountToIncrementValue = 2;
    public ObjectTemplate? travelGraphicPrefab;
    public float graphicTravelSpeed = 10f;
    public ObjectTemplate? incrementedTagPrefab;
    public Transform? travelOriginPoint;
    /// <summary>
    /// Maps flight progress from 0 to 1 onto the fraction of the way travelled; null gives an even
    /// speed.
    /// </summary>
    public Curve? trailsAnimCurve;
    /// <summary>
    /// Seconds between OnIncrementStart and the first launch.
    /// </summary>
    public float onIncrementAnimationDelay = 2f;
    public bool isSteppedTrailLaunch;
    public float steppedLaunchDelay = 0.25f;
    /// <summary>
    /// Flights launched but not yet landed. It goes up before a flight's routine starts and comes
    /// down as that routine's last step.
    /// </summary>
    public int activeTweens;

    /// <summary>
    /// Static, so handlers hear every instance and stay attached until they are removed; the
    /// argument tells which character is acting.
    /// </summary>
    public static event Action<TileValueIncrementerBehaviour>? OnIncrementStart;
    public static event Action<TileValueIncrementerBehaviour>? OnIncrementDone;

    /// <summary>
    /// Empty because the tiles are picked in LogicChain, from the board itself.
    /// </summary>
    public override void SeekTarget(List<List<AbstractTile>> candidates) { }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        ChangeStateToDead();
    }

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        CreatureRecords.StopHints(this, false);
        StartRoutine(LogicChain());
    }

    public override void ExitActionState(FSM.FSMState? nextState) => characterBehaviour?.RaiseOnCharacterDone();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
    }

    public void BlockUIPanel() => uiCounterPanel?.BlockUIPanel();

    public void UnlockUIPanel() => uiCounterPanel?.UnBlockUIPanel();

    public IEnumerator LogicChain()
    {
        // Picked before the delay, so a tile may be gone by launch time; the launching step checks
        // again.
        var targets = GetTilesToIncrementValue();
        BlockUIPanel();
        actionController?.Disable();
        OnIncrementStart?.Invoke(this);
        yield return Wait.Seconds(onIncrementAnimationDelay);
        yield return SpawnAndSendGraphicsToTargets(targets);
        yield return null;
        OnIncrementDone?.Invoke(this);
        UnlockUIPanel();
        actionController?.Enable();
        // Comes last because leaving the action state reports the turn as done, and by then the
        // trigger and panel must be usable again.
        ChangeStateToIdle();
    }

    /// <summary>
    /// The goal entries the tiles may count for: every collect trigger's goal but this character's own, then the
    /// entries of the level's first goal when it is a collect goal (a level without goals adds none).
    /// </summary>
    public List<DestroyTilesPair> GoalEntries()
    {
        var entries = new List<DestroyTilesPair>();
        foreach (var trigger in CollectTilesActionController.allCollectTilesActionController)
        {
            // A trigger without a goal pair is skipped too, so the list holds no null from here.
            if (ReferenceEquals(trigger, actionController) || trigger.tilePair == null) continue;
            entries.Add(trigger.tilePair);
        }
        var goals = BoardEngineLinks.Manager?.WinConditions?.GetWinConditions();
        if (goals is { Length: > 0 } && goals[0] is WinCollectTiles collect) entries.AddRange(collect.destroyTiles);
        return entries;
    }

    /// <summary>
    /// Normal, untargeted, destructible tiles that an open entry counts, row by row; a tile two open entries want is
    /// listed twice, so it is twice as likely to be drawn and may be raised twice. Up to
    /// <see cref="numberOfAffectedtiles"/> are drawn at random.
    /// </summary>
    public List<AbstractTile> GetTilesToIncrementValue()
    {
        var targets = new List<AbstractTile>();
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null) return targets;
        var entries = GoalEntries();
        var candidates = new List<AbstractTile>();
        for (var r = 0; r < grid.numRows; r++)
            for (var c = 0; c < grid.numColumns; c++)
            {
                if (grid[r, c]?.Tile is not { } tile || tile.tileType != TileTypeAsset.NORMAL || tile.cantBeTarget || !tile.isDestructible) continue;
                foreach (var entry in entries)
                {
                    // An entry at 10 of 10 is full and adds nothing; at 9 of 10 it still counts
                    // tiles.
                    if (entry.current >= entry.number) continue;
                    // Only NORMAL tiles get this far, so an entry that goes by type can match only
                    // when its own type is NORMAL.
                    if (entry.isByColor ? tile.tileColor == entry.tileColor : tile.tileType == entry.tileType) candidates.Add(tile);
                }
            }
        // Each draw removes one listing, not the tile, so a twice-listed tile can still come up
        // again. With two listings and three wanted, the loop ends at two.
        while (targets.Count < numberOfAffectedtiles && candidates.Count > 0)
        {
            var at = SharedRandom.Range(0, candidates.Count);
            targets.Add(candidates[at]);
            candidates.RemoveAt(at);
        }
        return targets;
    }

    public IEnumerator SpawnAndSendGraphicsToTargets(List<AbstractTile> targets)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            if (!targets[i].IsAlive()) continue;
            // Counted before the routine starts, so the wait below cannot see zero while a flight
            // is pending.
            activeTweens++;
            StartRoutine(SpawnAndSendGraphicToTile(targets[i]));
            AudioEventsBroadcaster.SendAudioEvent(SHOOT_AUDIO_EVENT, EventOption.PLAY, null);
            // No pause follows the last index. With three live targets and 0.25 seconds, the third
            // leaves about half a second after the first.
            if (isSteppedTrailLaunch && i < targets.Count - 1) yield return Wait.Seconds(steppedLaunchDelay);
        }
        while (activeTweens >= 1) yield return null;
    }

    public IEnumerator SpawnAndSendGraphicToTile(AbstractTile tile)
    {
        var origin = travelOriginPoint ?? Transform;
        var start = CreatureRecords.LayoutToBoard(origin.Position) with { Z = 0f };
        // Without a prefab the flight still takes its full time and raises the tile, only unseen.
        var graphic = travelGraphicPrefab != null ? World.Current.Instantiate(travelGraphicPrefab, BoardEngineLinks.Manager?.fxPool) : null;
        // Read once, so the end point and duration stay fixed even if the tile moves.
        var end = tile.Transform.Position;
        // Distance over speed: 5 units at speed 10 take 0.5 seconds. The floor of 0.01 keeps a
        // zero or negative speed from breaking the division.
        var duration = Vector3.Distance(start, end) / Math.Max(0.01f, graphicTravelSpeed);
        if (graphic != null) graphic.Transform.Position = start;
        yield return null;
        var t = 0f;
        while (t < duration)
        {
            t += GameTime.Delta;
            // The last frame usually oversteps the duration, so the clamp ends the flight exactly
            // at 1.
            var k = Math.Clamp(t / Math.Max(duration, 0.0001f), 0f, 1f);
            if (graphic.IsAlive()) graphic!.Transform.Position = Vector3.Lerp(start, end, trailsAnimCurve?.Evaluate(k) ?? k);
            yield return null;
        }
        if (graphic.IsAlive())
        {
            // Emission stops but the object stays for GRAPHIC_LIFETIME seconds, leaving particles
            // already in the air time to fade.
            foreach (var ps in graphic!.GetAllInChildren<ParticleSystem>(true)) ps.EmissionRate = 0;
            World.Current.Destroy(graphic, GRAPHIC_LIFETIME);
        }
        IncrementValueOfTile(tile);
        // Lowered after the tile is raised, so OnIncrementDone cannot come before the last
        // increment.
        activeTweens--;
    }

    public void IncrementValueOfTile(AbstractTile tile) => TileIncremented.AddTo(tile, ammountToIncrementValue, incrementedTagPrefab);
}
