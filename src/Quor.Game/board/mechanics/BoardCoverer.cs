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

    /// <summary>What a seeking power tile should aim at to hit this cover, or null.</summary>
    public abstract AISearchController.AISearchTarget? GetAISearchTarget();
}

/// <summary>Which neighbour listener belongs to which stacked panel layer, so a neighbouring match reaches the topmost panel only.</summary>
public sealed class ListenersCollection
{
    public sealed class ListenersAndLayers
    {
        public NeighbourMatchesListener listener;
        public int layer;

        public ListenersAndLayers(NeighbourMatchesListener listener, int layer)
        {
            this.listener = listener;
            this.layer = layer;
        }
    }

    public List<ListenersAndLayers>? listenersAndLayers = new();

    public void Add(NeighbourMatchesListener listener, int layer) => (listenersAndLayers ??= new()).Add(new ListenersAndLayers(listener, layer));

    /// <summary>Removes the first live entry whose listener sits on the given listener's object.</summary>
    public void Remove(NeighbourMatchesListener listener)
    {
        if (listenersAndLayers == null || !listener.IsAlive()) return;
        for (var i = 0; i < listenersAndLayers.Count; i++)
        {
            var l = listenersAndLayers[i].listener;
            if (!l.IsAlive() || !l.SceneObject.IsAlive()) continue;
            if (l.SceneObject == listener.SceneObject)
            {
                listenersAndLayers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Registered at least once, and no registration on its object has a higher layer.</summary>
    public bool EvaluateIsValidListener(NeighbourMatchesListener? listener, int layer)
    {
        if (listener == null || !listener.IsAlive() || !listener.SceneObject.IsAlive() || listenersAndLayers == null) return false;
        var found = false;
        foreach (var entry in listenersAndLayers)
        {
            var l = entry.listener;
            if (!l.IsAlive() || !l.SceneObject.IsAlive()) continue;
            if (l.SceneObject != listener.SceneObject) continue;
            if (entry.layer > layer) return false;
            found = true;
        }
        return found;
    }
}
