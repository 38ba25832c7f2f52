using Quor.Engine.Objects;

/// <summary>
/// Base of objects that lie over cells (cage panels): keeps the covered cells in the order added and marks each with a
/// back reference (<see cref="AbstractBoardPiece.coveredBy"/>).
/// </summary>
public abstract class BoardCoverer : Component
{
    public List<AbstractBoardPiece> coveredPieces = new();

    public void AddToCoverer(AbstractBoardPiece? piece)
    {
        if (piece == null) return;
        coveredPieces.Add(piece);
        piece.coveredBy = this;
    }

    public void RemoveFromCoverer(AbstractBoardPiece? piece)
    {
        if (piece == null || !coveredPieces.Contains(piece)) return;
        piece.coveredBy = null;
        coveredPieces.Remove(piece);
    }

    /// <summary>The live list itself.</summary>
    public List<AbstractBoardPiece> GetCoveredPieces() => coveredPieces;

    /// <summary>The cover receives one hit.</summary>
    public abstract void HitCover();

    /// <summary>What a seeking power tile should aim at to hit this cover, or null; the caller reads it at once (a cover may refill one object).</summary>
    public abstract AISearchController.AISearchTarget? GetAISearchTarget();
}
