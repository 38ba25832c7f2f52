using Quor.Engine.Objects;

namespace QuorCasual.Audio;

/// <summary>Per-tile-type sound defaults, on the audio manager's object; tile libraries take their empty events from them.</summary>
public sealed class AutoAssignAudioEvents : Component
{
    public sealed class BasicTileAudioHack
    {
        public int tileType;
        public string created = "", activated = "", destroyed = "", matched = "", falling = "";
        public string freeFallCreated = "", freeFallActivated = "", freeFallDestroyed = "", freeFallMatched = "", freeFallFalling = "";
    }

    public BasicTileAudioHack[] specialTilesAudioEvents = [];
}
