// Thin stand-ins for the level-feature cells and special tiles that gravity and despawners test for. Each is
// replaced, never duplicated, when its part is built.

/// <summary>Stand-in: a portal cell; teleports nothing yet.</summary>
public class PortalBoardPiece : Match3BoardPiece
{
    public virtual bool IsAllowedToTeleport => false;
}
