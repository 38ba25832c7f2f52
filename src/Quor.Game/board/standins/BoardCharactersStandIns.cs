// Stand-ins for the board characters' records that the character readers fill, with the members they set, and the
// components the world layout places in its slots.
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Objects;

/// <summary>Stand-in: a rectangle of board cells, both ends included.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class FilterInZone
{
    public int rangeOriginRow;
    public int rangeOriginCol;
    public int rangeEndRow;
    public int rangeEndCol;
}

/// <summary>Stand-in: a board cell with an offset.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class PieceCoords
{
    public int row;
    public int col;
    public float horizontalOffset;
    public float verticalOffset;
}

/// <summary>Stand-in: a target description of a board character.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class SpecificSenderData
{
    public bool isByColor;
    public int specificColor;
    public int tileType;
    public bool ifByColorOnlyNormals;
    public bool isByFamily;
    public string familyType = string.Empty;
}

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

/// <summary>Stand-in: the root component of a board character; it keeps the board it lives on.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class CharacterBehaviour : Component
{
    public Board? board;

    public void SetBoard(Board? board) => this.board = board;
}

/// <summary>Stand-in: a behaviour of a board character, configured from its level record and board index.</summary>
[StandIn(StandInOwner.BOARD_CHARACTERS)]
public class AbstractBaseBehaviour : Component
{
    public virtual void InitComponent(AbstractCharacterSerializer record, int boardIndex) { }
}
