using Quor.Engine.Objects;

/// <summary>
/// The buried-symbol goal: layered cells with layers left while any buried symbol is still covered. It follows the
/// board's symbol creator; symbols made before the search was set up (the creator runs at board start) are taken
/// from the scene at once.
/// </summary>
public class HiddenTilesWinConditionAISearch : AbstractWinConditionAISearch
{
    public IlluminableAISearch illuminableAISearch = new();
    public List<BurriedSymbol> hiddenTiles = new();
    public BurriedSymbolCreatorController? burriedCreator;
    private Action<BurriedSymbol>? createdHandler;
    private readonly AISearchController.AISearchResult none = new();

    public override void Init(AbstractWinCondition? winCondition, AISearchController? controller)
    {
        base.Init(winCondition, controller);
        Release();
        burriedCreator = Quor.Engine.Loop.World.Current.FindFirst<BurriedSymbolCreatorController>();
        foreach (var symbol in Quor.Engine.Loop.World.Current.FindAll<BurriedSymbol>())
            if (!hiddenTiles.Contains(symbol)) hiddenTiles.Add(symbol);
        if (burriedCreator == null) return;
        createdHandler ??= HandleOnBurriedSymbolCreated;
        burriedCreator.OnBurriedSymbolCreated += createdHandler;
    }

    private void HandleOnBurriedSymbolCreated(BurriedSymbol symbol)
    {
        if (symbol.IsAlive() && !hiddenTiles.Contains(symbol)) hiddenTiles.Add(symbol);
    }

    public override void Release()
    {
        if (burriedCreator != null && createdHandler != null) burriedCreator.OnBurriedSymbolCreated -= createdHandler;
        burriedCreator = null;
    }

    public override AISearchController.AISearchResult GetWinConditionCandidates()
    {
        foreach (var symbol in hiddenTiles)
            if (symbol.IsAlive() && symbol.PendingPiecesCount >= 1) return illuminableAISearch.GetCandidates();
        return none;
    }
}
