// A thin stand-in for the trash compactor of the closing-walls levels, with the members the HUD's pipe counter uses.

/// <summary>Stand-in: the trash compactor's board controller; its walls act on the listed remaining-move counts.</summary>
[StandIn(StandInOwner.LEVEL_MECHANICS)]
public class TrashCompactorBoardController : AbstractBoardController
{
    public List<int> doActionOnTurns = new();

    /// <summary>Set to make the compactor skip its next due action.</summary>
    public bool skipAction;

    public override void InitComponent() { }
}
