// Thin stand-ins for the two goals of the level mechanics not built yet, with only the members the objective
// serializers set. Each is replaced, never duplicated, when its part lands.
using Quor.Engine.Rendering;

/// <summary>Stand-in: the drop goal; counts like a collect goal until the drop mechanics exist.</summary>
public class QuorDropWinCondition : WinCollectTiles
{
}

/// <summary>Stand-in: the versus goal; never met until the battle mode exists.</summary>
public class QuorBattleModeWinCondition : AbstractWinCondition
{
    public int battlePiecesToOwn;
    public Sprite? goalThumbnail;
    public string player01Key = "";
    public string player02Key = "";

    public override string messageError => "";
    public override bool CheckErrors() => false;
    public override AbstractWinCondition[] GetWinConditions() => new AbstractWinCondition[] { this };
    public override object?[] GetCondition() => new object?[] { battlePiecesToOwn };
    public override Sprite? GetThumbnail(int index) => goalThumbnail;
    public override float CalculateObjectiveProgress() => 0f;
    public override void UpdateMinimumWinRequirement() { }
    public override bool Check() => false;
}
