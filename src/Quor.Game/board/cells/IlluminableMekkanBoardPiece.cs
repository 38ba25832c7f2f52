/*
 * Counts down the cover of a board cell and keeps its pictures in step with the count. From its
 * start until its last layer goes or it is destroyed, the cell listens to a static tile-destroyed
 * event, so it has to pick out its own tiles by position. The handler only queues work with the
 * turn director; the queued callback checks the tile and lowers the count. The renderer keeps no
 * count: the cell tells it which layer to show, when to hide them and when to launch a burst.
 */
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;

namespace QuorCasual.Game.Match3Engine.BoardPieces
{
    /// <summary>
    /// A cell under stone (layer 2) over sand (layer 1) that may show a buried robot. Each tile destroyed on it takes
    /// one layer with a small burst; the last one clears the cell and raises <see cref="OnLayeredBoardPieceCleared"/>.
    /// </summary>
    public class IlluminableMekkanBoardPiece : Match3BoardPiece
    {
        public int NumLayers = 2;
        public bool hasMekkan;
        private bool listening;
        private Action<AbstractTile>? destroyedHandler;

        public static event Action<IlluminableMekkanBoardPiece>? OnLayeredBoardPieceCleared;

        /// <summary>
        /// Null when the cell's renderer is of another type; layers are then still counted and the
        /// cleared event still raised, without graphics.
        /// </summary>
        public Renderers.IlluminableMekkanRenderer? MekkanRenderer => pieceRenderer as Renderers.IlluminableMekkanRenderer;

        protected override void OnStart()
        {
            base.OnStart();
            MekkanRenderer?.SetLayer(NumLayers, hasMekkan, true);
            Listen(true);
        }

        protected override void OnDestroy()
        {
            Listen(false);
            base.OnDestroy();
        }

        public void HandleOnAnyTileDestroyed(AbstractTile tile) =>
            BoardEngineLinks.TurnDirector?.LockDestroyTurn(this, Match3TurnDirector.TurnStates.Basic, 0, () => TileDestroyed(tile));

        /// <summary>Takes a layer when the tile stood on this cell and a layer is left.</summary>
        public void TileDestroyed(AbstractTile tile)
        {
            // The count is tested here because a callback queued before the last layer went can
            // still run after the cell stops listening.
            if (tile.BoardPiece == null || !tile.BoardPiece.BoardPosition.Equals(BoardPosition) || NumLayers <= 0) return;
            // From 2, the first tile leaves 1 and SetLayer swaps stone for sand; the second leaves
            // 0 and clears the cell.
            NumLayers--;
            if (NumLayers == 0)
            {
                MekkanRenderer?.DisableAllLayers(false);
                OnLayeredBoardPieceCleared?.Invoke(this);
                Listen(false);
            }
            else MekkanRenderer?.SetLayer(NumLayers, hasMekkan, false);
            MekkanRenderer?.LaunchParticle();
        }

        private void Listen(bool on)
        {
            // Repeated calls change nothing, so OnDestroy can follow the unsubscription made at
            // the last layer.
            if (on == listening) return;
            destroyedHandler ??= HandleOnAnyTileDestroyed;
            if (on) Match3TurnDirector.OnAnyTileDestroyed += destroyedHandler;
            else Match3TurnDirector.OnAnyTileDestroyed -= destroyedHandler;
            listening = on;
        }
    }
}

namespace QuorCasual.Game.Match3Engine.BoardPieces.Renderers
{
    /// <summary>The stone and sand layers of an illuminable robot cell, with a burst for each lost layer.</summary>
    public class IlluminableMekkanRenderer : PieceSpriteRenderer
    {
        public SceneObject? stoneLayer, sandMekkanLayer, sandLayer, sandEffect;
        public ObjectTemplate? particle;
        public bool isSandEffect;

        /// <summary>
        /// Starts with the layers hidden, since SetLayer for layer 2 turns the stone on without
        /// turning the sand off.
        /// </summary>
        protected override void OnCreate() => DisableAllLayers(true);

        public void SetLayer(int index, bool hasMekkan, bool isFirst)
        {
            SceneObject? shown = null;
            switch (index)
            {
                case 1:
                    stoneLayer?.SetActive(false);
                    shown = hasMekkan ? sandMekkanLayer : sandLayer;
                    shown?.SetActive(true);
                    break;
                case 2:
                    shown = stoneLayer;
                    shown?.SetActive(true);
                    break;
                default:
                    return;
            }
            // Only the first call picks the sprite renderer; the later step from 2 to 1 leaves it
            // unchanged.
            if (isFirst && shown != null) spriteRenderer = shown.Get<SpriteRenderer>();
        }

        public void DisableAllLayers(bool isFirst)
        {
            stoneLayer?.SetActive(false);
            sandMekkanLayer?.SetActive(false);
            sandLayer?.SetActive(false);
            if (!isFirst) sandEffect?.SetActive(false);
        }

        public void LaunchParticle()
        {
            if (particle == null) return;
            var parent = BoardEngineLinks.Manager?.fxPool;
            var burst = World.Current.Instantiate(particle, parent);
            // The burst is parented to the effects pool, not to this cell, so it must be given the
            // cell's world position.
            burst.Transform.Position = Transform.Position;
            burst.Destroy(1f);
        }
    }
}
