using SaveGame.Slots;
using Dict = System.Collections.Generic.IDictionary<string, object?>;

namespace SaveGame;

/// <summary>
/// Stand-in: the migration from the unversioned layout. The document is read with the current layout's tolerant
/// readers, and since that may not keep all it held, a copy of the file is kept beside it first.
/// </summary>
[StandIn(StandInOwner.SAVE_GAME)]
public static class Version_None
{
    /// <summary>A new root record filled from an unversioned document.</summary>
    public static QuorSlot Upgrade(QuorMemoryCard card, Dict? document)
    {
        card.KeepCopy("has no version and is read as the current layout");
        var record = new QuorSlot();
        if (document == null) return record;
        card.BuildAreas(record, document);
        return record;
    }
}
