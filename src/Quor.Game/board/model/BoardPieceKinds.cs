// The plain cell kinds: what makes a cell a hole, a pass-through cell or a normal cell is its template's settings
// (isEmpty, allowTileFalling, isBorderPiece, gravity); the class only carries the name layouts and type tests use.

/// <summary>A hole or pass-through cell; its set-up is the playable cell's. Portals and character cells derive from it.</summary>
public class EmptyBoardPiece : Match3BoardPiece
{
    public override void InitComponent(AbstractBoardRenderer? boardRenderer) => base.InitComponent(boardRenderer);
}

/// <summary>Made at run time under a scripted character (object "CharacterBoardPiece"), never by layouts.</summary>
public class CharacterEmptyBoardPiece : EmptyBoardPiece
{
}

/// <summary>A cell where a drop tile that ends at a hand-placed limit has reached its destination.</summary>
public class DropGoalBoardPiece : Match3BoardPiece
{
}

namespace QuorCasual.Game.Match3Engine.BoardPieces
{
    public class NormalBoardPiece : Match3BoardPiece
    {
    }

    public class NormalEmptyBoardPiece : Match3BoardPiece
    {
    }

    public class NormalEmptyTileBoardPiece : NormalBoardPiece
    {
    }
}
