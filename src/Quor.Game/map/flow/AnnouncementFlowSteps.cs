using System.Collections;
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.UI;
using QuorCasual.UI.Windows;
using SaveGame;

namespace QuorCasual.Maps.Flow
{
    /// <summary>The steps that announce the end of a chapter: they open a pop-up and complete once it is shown.</summary>
    public abstract class AnnouncementFlowAction : PathFlowAction
    {
        private WindowId awaited;
        private WindowManager? windows;

        protected static BlackBoard? Board => BlackBoard.IsInstanceValid ? BlackBoard.Instance : null;

        protected static bool LevelWon => Map is { cameFromGameBlackBoardCached: true, isWinBlackboardCached: true };

        /// <summary>
        /// The coming-soon notice is due when the level won is the configured one of the configured chapter (a
        /// negative or too large level meaning the chapter's last node).
        /// </summary>
        public static bool IsTimeToShowComingSoon()
        {
            if (Map == null || !QuorManager.IsInstanceValid || QuorManager.Instance?.configuration?.settings?.ComingSoon is not { } settings) return false;
            if (string.IsNullOrEmpty(settings.chapterName)) return false;
            var nodes = QuorManager.Instance.configuration.progression?.GetNodeCount(settings.chapterName) ?? 0;
            var target = settings.levelNumber < 0 || settings.levelNumber > nodes ? nodes : settings.levelNumber;
            return LevelWon && Board is { } board && board.LevelNumber == target && board.chapterName == settings.chapterName;
        }

        protected static void ReportMapComplete()
        {
            if (Board?.chapterName is { Length: > 0 } chapter)
                QuorManager.Instance?.achievementController?.LaunchNewAchievement(chapter, AchievementController.AchievementsTypes.Map);
        }

        /// <summary>Opens a pop-up and completes when the window manager reports it shown.</summary>
        protected void OpenAndWait(WindowId window, WindowViewConfiguration? configuration, NavigationActionPriority priority)
        {
            awaited = window;
            windows = WindowManager.Instance;
            if (windows == null)
            {
                ActionCompleted();
                return;
            }
            windows.OnWindowShown += HandleOnWindowShown;
            windows.NavigateTo(window, configuration, priority);
        }

        private void HandleOnWindowShown(Window window)
        {
            if (window.WindowId != awaited) return;
            if (windows != null) windows.OnWindowShown -= HandleOnWindowShown;
            windows = null;
            ActionCompleted();
        }

        protected override void OnDestroy()
        {
            if (windows != null) windows.OnWindowShown -= HandleOnWindowShown;
        }
    }

    /// <summary>After the first win of a chapter's last node (unless coming soon is due): the next-planet pop-up with the next chapter.</summary>
    public sealed class ShowNextPlanet : AnnouncementFlowAction
    {
        protected override bool Condition()
        {
            if (!LevelWon || Board is not { } board) return false;
            var map = QuorMemoryCard.CurrentMap;
            var slot = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(map, QuorManager.CORE_MEMORY_KEY, board.LevelNumber - 1);
            return board.LevelNumber == NodeCount && slot is { stars: 1 } && !IsTimeToShowComingSoon();
        }

        public override void Action()
        {
            ReportMapComplete();
            var next = LevelDataController.GetNextPlanet(QuorMemoryCard.CurrentMap);
            var parameters = new List<object?>();
            if (!string.IsNullOrEmpty(next)) parameters.Add(next);
            if (WindowManager.Instance?.CurrentWindow?.SceneObject?.Get<MapMainViewConfigurator>() is { } main) main.EnableTopButtons(this);
            OpenAndWait(WindowId.NextPlanetPopup, new WindowViewConfiguration(parameters), NavigationActionPriority.ExecuteIfReady);
        }
    }

    /// <summary>After a win of the chapter's last node when the coming-soon notice is due: the coming-soon pop-up.</summary>
    public sealed class ShowComingSoon : AnnouncementFlowAction
    {
        protected override bool Condition() => Board is { } board && board.LevelNumber == NodeCount && LevelWon && IsTimeToShowComingSoon();

        public override void Action()
        {
            ReportMapComplete();
            OpenAndWait(WindowId.ComingSoonPopup, null, NavigationActionPriority.ExecuteWhenReady);
        }
    }
}
