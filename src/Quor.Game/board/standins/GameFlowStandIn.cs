// Thin stand-in for the level's game flow until it is built: it only starts play and answers the engine's end
// states, with the members the board scene entry uses. It is replaced, never duplicated, when the flow lands.
using System.Collections;
using Quor.Engine.Objects;
using Quor.Engine.Routines;

namespace QuorCasual.Game.Match3Engine.GameFlow
{
    /// <summary>
    /// Stand-in: the level's game flow. Minimal for now: the first state shows the board, releases the tiles' appear
    /// hold and starts the game; a reached lose condition is final (no offer of more moves yet).
    /// </summary>
    [StandIn(StandInOwner.LEVEL_FLOW)]
    public class GameFlowLogic : Component
    {
        public const float SHOW_HOLD_SECONDS = 0.35f;

        public bool isInitialized;
        public bool gameStarted;
        public int initGameRequests;

        public virtual void InitComponent()
        {
            if (isInitialized) return;
            isInitialized = true;
            Match3Logic.OnLoseConditionReached += HandleOnLoseConditionReached;
        }

        protected override void OnDestroy()
        {
            if (isInitialized) Match3Logic.OnLoseConditionReached -= HandleOnLoseConditionReached;
            isInitialized = false;
        }

        public virtual void ChangeStateToInitGame()
        {
            initGameRequests++;
            StartRoutine(InitGame());
        }

        private IEnumerator InitGame()
        {
            var logic = BoardEngineLinks.Logic;
            if (logic == null) yield break;
            logic.ChangeStateToShowBoard(0f, 0f);
            yield return Wait.Seconds(SHOW_HOLD_SECONDS);
            var renderer = BoardEngineLinks.ActiveRenderer;
            if (renderer != null) renderer.HasToWaitToDoAppearEffect = false;
            logic.ChangeStateToStarGame(null);
            gameStarted = true;
        }

        /// <summary>No more moves can be bought yet: the loss is final.</summary>
        public void HandleOnLoseConditionReached() => BoardEngineLinks.Logic?.ChangeStateToLoseGame(null);
    }
}
