/*
 * Tells the player how long the bought pass stays valid. The countdown base calls TimeLeft and
 * Text at configuration and on its ticks, and the unlocked image replaces the default picture.
 */
using Core.Json.Levels;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Events;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

public sealed class EventTimeRemainingPopupWindowViewConfigurator : EventCountdownConfigurator
{
    public string localizationKey = "event_time_remaining";
    public string timePattern = "{time}";

    protected override Sprite? Picture => EventWindows.Events?.unlockedImage;

    protected override TimeSpan? TimeLeft(EventChapter chapter) => chapter.GetTimeUntilPassExpires(EventsController.CurrentEventChapterName, EventWindows.Now);

    /// <summary>
    /// The translation places the time itself: "Ends in {time}!" with "2h" becomes "Ends in 2h!". A
    /// translation without the pattern shows no time.
    /// </summary>
    protected override string Text(string time) => LevelWindows.Table.Get(localizationKey.ToLowerInvariant()).Replace(timePattern, time, StringComparison.Ordinal);
}

public sealed class EventTimeRemainingPopupWindowLogic : HalvaneWindowLogic
{
    public void ClosePopup() => WindowManager.Instance?.ClosePopup(WindowId.EventTimeRemainingPopup, NavigationActionPriority.ExecuteWhenReady);
}
