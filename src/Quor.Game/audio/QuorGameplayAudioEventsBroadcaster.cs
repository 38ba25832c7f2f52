using System.Collections;
using Quor.Engine.Routines;

namespace QuorCasual.Audio;

/// <summary>
/// The game's gameplay sounds: the swap and its undo, the reshuffle, landing bounces, the directional
/// combinations (two and six blasts), the colour-bomb pair's trails, blocker hits, and blocker regrowth, merged
/// into one sound a frame after the first regrowth of a move.
/// </summary>
public class QuorGameplayAudioEventsBroadcaster : GameplayAudioEventsBroadcaster
{
    public const string DIRECTIONAL_ACTIVATE = "Board_DirectionalActivate";
    public const string REGENERATE = "Board_Effect_RegenerateSand_Quicksand";

    public bool audioFlag;
    public string[] directionalAudioEvents = [];

    /// <summary>The blockers' and the versus turns' events first, then the board's.</summary>
    protected override void Subscribe()
    {
        QuickSandBlockerTile.OnQuickSandTileDestroyed += HandleOnQuickSandTileDestroyed;
        SurpriseBlockerTile.OnSurpriseBlockerTileDestroyed += HandleOnSurpriseBlockerTileDestroyed;
        MetalGemBlockerTile.OnMetalGemBlockerTileDestroyed += HandleOnMetalGemBlockerTileDestroyed;
        BlockerTile.OnHasBlockerRegenerated += HandleOnHasBlockerRegenerated;
        BattleController.OnTurnChanged += HandleOnTurnChanged;
        base.Subscribe();
    }

    protected override void Unsubscribe()
    {
        QuickSandBlockerTile.OnQuickSandTileDestroyed -= HandleOnQuickSandTileDestroyed;
        SurpriseBlockerTile.OnSurpriseBlockerTileDestroyed -= HandleOnSurpriseBlockerTileDestroyed;
        MetalGemBlockerTile.OnMetalGemBlockerTileDestroyed -= HandleOnMetalGemBlockerTileDestroyed;
        BlockerTile.OnHasBlockerRegenerated -= HandleOnHasBlockerRegenerated;
        BattleController.OnTurnChanged -= HandleOnTurnChanged;
        base.Unsubscribe();
    }

    private static void Send(string name) => AudioEventsBroadcaster.SendAudioEvent(name, EventOption.PLAY, null);

    public override void HandleOnDirectionalWithDirectionalDestroyed(AbstractTile main, AbstractTile combined)
    {
        Send(DIRECTIONAL_ACTIVATE);
        Send(DIRECTIONAL_ACTIVATE);
    }

    public override void HandleOnCBombCBombDestroyed() => Send("Board_ColorBombColorBombDestroyed");

    public override void HandleOnDirectWithBombDestroyed()
    {
        for (var i = 0; i < 6; i++) Send(DIRECTIONAL_ACTIVATE);
    }

    public override void HandleOnUserTilesSwitchBad(AbstractTile tile, AbstractTile? otherTile) => Send("Board_Switch_Back");

    public override void HandleOnUserStartedTilesSwitch(AbstractTile tile, AbstractTile? otherTile) => Send("Board_Switch_Forward");

    public override void HandleOnBoardShuffleRequired() => Send("Board_BoardShuffleRequired");

    public override void HandleOnTileBounced(TileBounceEffect effect) => Send("Board_TileBounced");

    public virtual void HandleOnQuickSandTileDestroyed(AbstractTile blocker) => Send("Board_QuickSand_Destroyed");

    public virtual void HandleOnSurpriseBlockerTileDestroyed(AbstractTile blocker) => Send("Board_SurpriseBlocker_Destroyed");

    public virtual void HandleOnMetalGemBlockerTileDestroyed(MetalGemBlockerTile cage) => Send("Board_MetalGemBlocker_Destroyed");

    /// <summary>Every regrowth before the pending sound goes out joins it: one sound, one frame after the first.</summary>
    public virtual void HandleOnHasBlockerRegenerated(AbstractTile blocker) => StartRoutine(WaitAndListenThisFrame(REGENERATE));

    public virtual void HandleOnTurnChanged(BattleController.TurnStates turnState) => Send("UI_ChangeTurn");

    private IEnumerator WaitAndListenThisFrame(string soundEvent)
    {
        if (audioFlag)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        audioFlag = true;
        yield return Wait.NextFrame;
        Send(soundEvent);
        audioFlag = false;
    }

    /// <summary>The tile type's number as text for types 1 to 5; empty otherwise.</summary>
    public static string ConvertTileTypeIntToTileTypeString(int tileType) =>
        tileType is >= 1 and <= 5 ? tileType.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    public void HandleAction(MetalGemBlockerTile cage) { }
}
