using Quor.Engine.Objects;

/// <summary>Stand-in: the board's sound events. Minimal for now: the combo sound is recorded with its index.</summary>
[StandIn(StandInOwner.AUDIO)]
public class Match3BoardAudioLibrary : Component
{
    public List<string> matchCombosAudioEvents = new() { "Board_Combo_1" };
    public readonly List<int> combosPlayed = new();
    public string shuffleAudioEvent = "Board_Shuffle";

    /// <summary>Sends the board's shuffle sound (play).</summary>
    public virtual void ReproduceShuffleClip() => AudioEventsBroadcaster.SendAudioEvent(shuffleAudioEvent, EventOption.PLAY, null);

    public virtual void ReproduceComboClip(int combo)
    {
        combosPlayed.Add(combo);
        if (matchCombosAudioEvents.Count == 0) return;
        AudioEventsBroadcaster.SendAudioEvent(matchCombosAudioEvents[Math.Clamp(combo, 0, matchCombosAudioEvents.Count - 1)], EventOption.PLAY, null);
    }

    public readonly List<int> starsClipsPlayed = new();

    /// <summary>The sound of a reached star tier; recorded with the star count.</summary>
    public virtual void ReproduceAchieveStarsClip(int stars) => starsClipsPlayed.Add(stars);

    public int switchForwardPlayed;
    public int switchBackPlayed;

    public virtual void ReproduceSwitchForwardClip() => switchForwardPlayed++;

    public virtual void ReproduceSwitchBackClip() => switchBackPlayed++;
}
