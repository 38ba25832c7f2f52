using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>An animator of a character that flies a traveller over a cell and shoots at it from there.</summary>
public abstract class ShooterAnimator : CharacterAnimator
{
    public TravelAnimHelper travelAnim = new();
    public ShootAnimHelper shootAnim = new();

    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        travelAnim.Init(this);
        shootAnim.Init(this);
    }

    /// <summary>The world position of the board cell at (column x, row y), or none off the board.</summary>
    protected static Vector3? CellPosition(Vector2 cell)
    {
        var grid = BoardEngineLinks.Manager?.boardData;
        if (grid == null || cell == AbstractAction.defaultVector) return null;
        int row = (int)cell.Y, col = (int)cell.X;
        if (row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns || grid[row, col] is not { } piece) return null;
        return piece.Transform.Position;
    }
}
