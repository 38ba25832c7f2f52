/*
 * Connects one component to the static events of the tiles, the board and the match logic, and
 * turns each event into a virtual method call. Creation runs Subscribe and destruction runs
 * Unsubscribe, and the two lists must stay matched pair by pair. A subclass only overrides the
 * handlers it wants, with no subscription of its own. Since the events are static, every living
 * instance hears the same moments, so two instances of one subclass would both react.
 */
using Quor.Engine.Objects;
using QuorCasual.Game.Effects;

/// <summary>
/// Listens to the board's static events from its object's creation to its destruction; every handler does nothing
/// here, so a subclass sounds the moments it chooses. Handlers run inside the raisers' calls.
/// </summary>
public class GameplayAudioEventsBroadcaster : Component
{
    /// <summary>
    /// A subclass that overrides this must call the base method, or none of its handlers is ever
    /// reached. Disabling the component does not unsubscribe it; only destruction does.
    /// </summary>
    protected override void OnCreate() => Subscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Must run once per Unsubscribe: a second call would add every handler again, so each moment
    /// would be handled twice, and one Unsubscribe would take away only one of the two. An override
    /// that adds events should call the base method and remove its additions in Unsubscribe.
    /// </summary>
    protected virtual void Subscribe()
    {
        // The delegate binds to the most derived override, so the subclass's handler runs although
        // the subscription is written here.
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        TriggerTile.OnTriggerTilesCombined += HandleOnTriggerTilesCombined;
        CombinedDirectionalWithDirectional.OnDirectionalWithDirectionalDestroyed += HandleOnDirectionalWithDirectionalDestroyed;
        ColorBombTile.OnColorBombTileDestroyed += HandleOnColorBombTileDestroyed;
        CrystalBombTile.OnCrystalBombTileCreated += HandleOnCrystalBombTileCreated;
        CrystalBombTile.OnCrystalBombTileDestroyed += HandleOnCrystalBombTileDestroyed;
        ColorBombColorBombDestroyEffect.OnCBombCBombDestroyed += HandleOnCBombCBombDestroyed;
        CombinedDirectionalWithBomb.OnDirectWithBombDestroyed += HandleOnDirectWithBombDestroyed;
        DirectionalDestroyTile.OnAnyDirectionalTileDestroyed += HandleOnAnyDirectionalTileDestroyed;
        BombTile.OnAnyBombTileDestroyed += HandleOnAnyBombTileDestroyed;
        BoardAnimations.OnUserTilesSwitchBad += HandleOnUserTilesSwitchBad;
        BoardAnimations.OnUserStartedTilesSwitch += HandleOnUserStartedTilesSwitch;
        TileGravityController.OnCompletedFall += HandleOnCompletedFall;
        Match3Logic.OnDestroyLastFoundMatches += HandleOnDestroyLastFoundMatches;
        Match3Logic.OnWinGame += HandleOnWinGame;
        Match3Logic.OnLoseGame += HandleOnLoseGame;
        BoardShuffleController.OnBoardShuffleRequired += HandleOnBoardShuffleRequired;
        TileBounceEffect.OnTileBounced += HandleOnTileBounced;
    }

    /// <summary>
    /// Static events outlive the scene's objects. A handler left on one would keep this component
    /// in memory and go on being called after its destruction, so a new event needs a line here as
    /// well as in Subscribe.
    /// </summary>
    protected virtual void Unsubscribe()
    {
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        TriggerTile.OnTriggerTilesCombined -= HandleOnTriggerTilesCombined;
        CombinedDirectionalWithDirectional.OnDirectionalWithDirectionalDestroyed -= HandleOnDirectionalWithDirectionalDestroyed;
        ColorBombTile.OnColorBombTileDestroyed -= HandleOnColorBombTileDestroyed;
        CrystalBombTile.OnCrystalBombTileCreated -= HandleOnCrystalBombTileCreated;
        CrystalBombTile.OnCrystalBombTileDestroyed -= HandleOnCrystalBombTileDestroyed;
        ColorBombColorBombDestroyEffect.OnCBombCBombDestroyed -= HandleOnCBombCBombDestroyed;
        CombinedDirectionalWithBomb.OnDirectWithBombDestroyed -= HandleOnDirectWithBombDestroyed;
        DirectionalDestroyTile.OnAnyDirectionalTileDestroyed -= HandleOnAnyDirectionalTileDestroyed;
        BombTile.OnAnyBombTileDestroyed -= HandleOnAnyBombTileDestroyed;
        BoardAnimations.OnUserTilesSwitchBad -= HandleOnUserTilesSwitchBad;
        BoardAnimations.OnUserStartedTilesSwitch -= HandleOnUserStartedTilesSwitch;
        TileGravityController.OnCompletedFall -= HandleOnCompletedFall;
        Match3Logic.OnDestroyLastFoundMatches -= HandleOnDestroyLastFoundMatches;
        Match3Logic.OnWinGame -= HandleOnWinGame;
        Match3Logic.OnLoseGame -= HandleOnLoseGame;
        BoardShuffleController.OnBoardShuffleRequired -= HandleOnBoardShuffleRequired;
        TileBounceEffect.OnTileBounced -= HandleOnTileBounced;
    }

    /// <summary>
    /// An exception thrown by an override travels back into the code that raised the event and
    /// keeps later subscribers from being called.
    /// </summary>
    public virtual void HandleOnAnyTileDestroyed(AbstractTile tile) { }
    public virtual void HandleOnTriggerTilesCombined(int typeA, int typeB) { }
    public virtual void HandleOnDirectionalWithDirectionalDestroyed(AbstractTile main, AbstractTile combined) { }
    public virtual void HandleOnColorBombTileDestroyed(ColorBombTile tile) { }
    public virtual void HandleOnCrystalBombTileCreated(CrystalBombTile tile) { }
    public virtual void HandleOnCrystalBombTileDestroyed(CrystalBombTile tile) { }
    public virtual void HandleOnCBombCBombDestroyed() { }
    public virtual void HandleOnDirectWithBombDestroyed() { }
    public virtual void HandleOnAnyDirectionalTileDestroyed(DirectionalDestroyTile tile) { }
    public virtual void HandleOnAnyBombTileDestroyed(BombTile tile) { }
    /// <summary>
    /// The second tile can be null, here and in the next handler, so an override has to check it
    /// before use.
    /// </summary>
    public virtual void HandleOnUserTilesSwitchBad(AbstractTile tile, AbstractTile? otherTile) { }
    public virtual void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? otherTile) { }
    /// <summary>
    /// From here to the reshuffle handler no argument arrives; an override that needs a tile or a
    /// position must find it itself.
    /// </summary>
    public virtual void HandleOnCompletedFall() { }
    public virtual void HandleOnDestroyLastFoundMatches() { }
    public virtual void HandleOnWinGame() { }
    public virtual void HandleOnLoseGame() { }
    public virtual void HandleOnBoardShuffleRequired() { }
    public virtual void HandleOnTileBounced(TileBounceEffect effect) { }
}
