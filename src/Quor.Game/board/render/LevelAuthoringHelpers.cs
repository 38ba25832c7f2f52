using Quor.Engine.Loop;
using Quor.Engine.Objects;
using TamblinGames.Core.Utils;

/// <summary>
/// One-shot helpers for a board laid out by hand: added to an object of the board, each changes every matching
/// component below that object (inactive ones included) once, then removes itself at once. The developer tools add
/// them to the board of the loaded level.
/// </summary>
public abstract class LevelAuthoringHelper : Component
{
    /// <summary>How many components the helper changed.</summary>
    public int Changed { get; private set; }

    protected override void OnCreate()
    {
        Changed = Apply(SceneObject);
        Debug.Log("[" + GetType().Name + "] changed " + Changed + " under " + SceneObject.Name, this, Debug.Priority.Low);
        World.Current.DestroyImmediate(this);
    }

    protected abstract int Apply(SceneObject root);
}

/// <summary>Every blocker below the object stops affecting gravity.</summary>
public sealed class GetAllBlockersInLevelAndChangeGravityToFalse : LevelAuthoringHelper
{
    protected override int Apply(SceneObject root)
    {
        var changed = 0;
        foreach (var blocker in root.GetAllInChildren<BlockerTile>(true))
            if (blocker.gravity != null)
            {
                blocker.gravity.AffectsGravity = false;
                changed++;
            }
        return changed;
    }
}

/// <summary>Every blocker below the object stops regrowing its layers.</summary>
public sealed class GetAllBlockersInLevelAndChangeRegenToFalse : LevelAuthoringHelper
{
    protected override int Apply(SceneObject root)
    {
        var blockers = root.GetAllInChildren<BlockerTile>(true);
        foreach (var blocker in blockers) blocker.canRegen = false;
        return blockers.Count;
    }
}

/// <summary>Every layered cell below the object moves to the board tiles' render layer.</summary>
public sealed class GetAllIlluminablesInLevelAndChangeLayerToBoardTile : LevelAuthoringHelper
{
    protected override int Apply(SceneObject root)
    {
        GameLayers.EnsureNamed();
        var layer = Quor.Engine.Objects.Layers.NameToLayer(GameLayers.BOARD_TILE_NAME);
        if (layer < 0) return 0;
        var pieces = root.GetAllInChildren<LayeredBoardPiece>(true);
        foreach (var piece in pieces) piece.SceneObject.Layer = layer;
        return pieces.Count;
    }
}
