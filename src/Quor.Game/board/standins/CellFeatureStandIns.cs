// Thin stand-ins for the level-feature cells and special tiles that gravity and despawners test for. Each is
// replaced, never duplicated, when its part is built.

/// <summary>Stand-in: a portal cell; teleports nothing yet.</summary>
public class PortalBoardPiece : Match3BoardPiece
{
    public virtual bool IsAllowedToTeleport => false;
}

/// <summary>Stand-in: the drop tile that leaves the board at a drop despawner.</summary>
public class DropTile : SpecialTile
{
}
