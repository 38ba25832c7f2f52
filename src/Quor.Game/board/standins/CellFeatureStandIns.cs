// Thin stand-ins for the level-feature cells and special tiles that gravity and despawners test for. Each is
// replaced, never duplicated, when its part is built.

/// <summary>Stand-in: a portal cell, a kind of empty cell (it holds no tile); teleports nothing yet.</summary>
public class PortalBoardPiece : EmptyBoardPiece
{
    public virtual bool IsAllowedToTeleport => false;
}
