using Quor.Engine.Objects;
using Quor.Engine.Maths;
using QuorCasual.Audio;

namespace QuorCasual.Game.Match3Engine.LevelControllers;

/// <summary>
/// The sounds of the tile sender on its object: one sound when a copy of a tile leaves the board for this sender's
/// counter, and one of the arrival sounds, picked at random, when it arrives (none when the list is empty).
/// </summary>
public class SendSpecificTileToUISound : Component
{
    public const string TILE_LAUNCHED_AUDIO_EVENT = "UI_GoalTile_launched";
    public static readonly string[] TILE_REACHED_AUDIO_EVENTS = { "UI_GoalTile_reached_1", "UI_GoalTile_reached_2" };

    public SendSpecificTileToUI? mySendSpecific;
    public string tileLaunchedClipAudioEvent = string.Empty;
    public string[] tileReachedClipAudioEvents = Array.Empty<string>();
    private bool listening;

    protected override void OnCreate()
    {
        mySendSpecific = Get<SendSpecificTileToUI>();
        if (listening) return;
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI += HandleOnSpecificTileLaunchedToUI;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        SendSpecificTileToUI.OnSpecificTileLaunchedToUI -= HandleOnSpecificTileLaunchedToUI;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        listening = false;
    }

    private void HandleOnSpecificTileLaunchedToUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (ReferenceEquals(sender, mySendSpecific)) AudioEventsBroadcaster.SendAudioEvent(tileLaunchedClipAudioEvent, EventOption.PLAY, null);
    }

    private void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        if (!ReferenceEquals(sender, mySendSpecific) || tileReachedClipAudioEvents.Length == 0) return;
        AudioEventsBroadcaster.SendAudioEvent(tileReachedClipAudioEvents[SharedRandom.Range(0, tileReachedClipAudioEvents.Length)], EventOption.PLAY, null);
    }
}
