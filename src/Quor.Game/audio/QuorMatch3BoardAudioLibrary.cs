namespace QuorCasual.Audio;

/// <summary>
/// The board library of the game's levels: its combo call only moves <see cref="mekkanAudioIndex"/> round 1 to the
/// number of robot combo events and plays nothing, because the match sounds come from the tiles and the gameplay
/// bindings.
/// </summary>
public class QuorMatch3BoardAudioLibrary : Match3BoardAudioLibrary
{
    public string[] mekkanCombosAudioEvents = [];
    public int mekkanAudioIndex;

    public override void ReproduceComboClip(int combo)
    {
        if (mekkanAudioIndex < mekkanCombosAudioEvents.Length) mekkanAudioIndex++;
        else mekkanAudioIndex = 1;
    }

    protected override void OnDestroy() => StopAllRoutines();
}
