using Quor.Engine.Tweens;
// Stand-ins for the board characters' records that the character readers fill, with the members they set, and the
// components the world layout places in its slots.
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;

/// <summary>Stand-in: a screen position as fractions of the screen.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class ScreenCoords
{
    public float widthPercentage;
    public float heightPercentage;
}
