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

/// <summary>Stand-in: the throw-graphic actor's actions and parameters.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class ThrowGraphicAtCharacterBaseBehaviourActor
{
    public enum Actions { SetOffset = 0 }

    public class Parameter
    {
        public float vector_x;
        public float vector_y;
        public float vector_z;
    }
}

/// <summary>Stand-in: the animation behaviour of a board character, which plays a preparatory animation before its action.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public abstract class AbstractAnimationBehaviour : Component
{
    public event Action<AbstractAnimationBehaviour>? OnAnimationActionDone;

    public virtual void InitComponent() { }

    /// <summary>Plays the preparatory animation; this one reports it done at once.</summary>
    public virtual void DoAnimationAction() => OnAnimationActionDone?.Invoke(this);

    public virtual void DoActionAfterBehaviour() { }
}
