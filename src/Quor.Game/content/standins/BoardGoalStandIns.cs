// Thin stand-ins for the board engine's goal side, used by the level catalogue's serializers until the board engine
// builds them: the composite win condition and the eight win conditions, with only the members the serializers
// set. Each is replaced, never duplicated, when its part lands.
using Quor.Engine.Rendering;

/// <summary>Stand-in: the composite win condition of one board; its object parents the goals' objects.</summary>
public class MultipleWinConditions : AbstractWinCondition
{
    public List<AbstractWinCondition> winConditionsList = new();
    public int tier1;
    public int tier2;
    public int tier3;
}

public class WinCollectTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
}

public class QuorDropWinCondition : WinCollectTiles
{
}

public class WinCollectTilesSequential : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
}

public class WinDestroyTiles : AbstractWinCondition
{
    public DestroyTilesPair[] destroyTiles = Array.Empty<DestroyTilesPair>();
    public bool[] tilesWillFlyToUI = Array.Empty<bool>();
}

public class WinFindSymbols : AbstractWinCondition
{
    public int targetMekkansToFind;
    public Sprite? goalThumbnail;
}

public class WinIlluminablesOn : AbstractWinCondition
{
    public bool hasToFillAll;
    public int targetIlluminations;
    public Sprite? thumbnail;
}

public class QuorBattleModeWinCondition : AbstractWinCondition
{
    public int battlePiecesToOwn;
    public Sprite? goalThumbnail;
    public string player01Key = "";
    public string player02Key = "";
}

public class QuorWinScore : AbstractWinCondition
{
    public int targetScore1Stars;
    public int targetScore2Stars;
    public int targetScore3Stars;
}
