/*
 * Checks which reminders reach the device, with what text, delay and flags, and what is cancelled
 * on return. The constructor installs an in-memory device, grants consent and sets the
 * configuration before it initialises the manager, so a test only calls the manager and reads the
 * recorded calls and the stored settings. Consent, the selected robot and the title are changed
 * inside single tests to show which of them the manager reads afresh.
 */
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.Menu;

namespace Quor.Game.Tests.App;

/// <summary>
/// The notifications scheduled when the game goes away and cancelled when it comes back, over a configuration of
/// three reminders (1 day naming robot then map, 0 days, 3 days with placeholders but no sources).
/// </summary>
public sealed class LocalNotificationsTests : Content.ContentTest
{
    private readonly MemoryLocalNotifications device = new();
    private readonly LocalNotificationsManager notifications;

    public LocalNotificationsTests()
    {
        EngineServices.Notifications = device;
        AndroidPermissions.notificationsGranted = true;
        // The null entry in the robot conversions must be passed over by the name lookup, and the
        // one chapter conversion is for a chapter other than the one the tests end up with, so
        // that map name stays unconverted.
        QuorManager.Instance!.configuration = new Core.Json.DataConf(Doc(@"{'settings':{'localNotificationSettings':{
            'notificationsTitle':'Quor',
            'livesRefilledNotification':{'message':'lives','formatSources':[]},
            'temporizedNotifications':[
                {'message':'{0} misses you on {1}','formatSources':['MEKKAN_NAME','MAP'],'days':1},
                {'message':'never','formatSources':[],'days':0},
                {'message':'{0} and {1}','formatSources':[],'days':3}],
            'chaptersConversions':[{'chapterName':'Velmoran','notificationMapName':'the red planet'}],
            'mekkansConversions':[null,{'mekkanName':'Sovri','notificationMekkanName':'Captain Sovri'}]}}}"));
        notifications = new SceneObject("Notifications").Add<LocalNotificationsManager>();
        notifications.InitComponent();
    }

    private string Message(int id) => device.Scheduled[id].Message;

    [Fact]
    public void Going_away_schedules_the_reminders_with_their_texts_and_delays()
    {
        notifications.ScheduleNotifications();

        // Ids are the reminder's index plus 3: index 0 gives 3 and index 2 gives 5. Index 1 would
        // be 4, but its delay of 0 days keeps it from being sent.
        Assert.Equal([3, 5], device.Scheduled.Keys.Order());
        Assert.Equal("KJ-7 misses you on Orvessa", Message(3));
        // With no sources the message goes out unformatted, its placeholders intact.
        Assert.Equal("{0} and {1}", Message(5));
        Assert.Equal(86_400_000L, device.Scheduled[3].DelayMilliseconds);
        Assert.Equal(3 * 86_400_000L, device.Scheduled[5].DelayMilliseconds);
        Assert.Equal("Quor", device.Scheduled[3].Title);
        // Red, green and blue packed into one number: 16,056,320 + 37,632 + 49 = 16,094,001.
        Assert.Equal(245 * 65536 + 147 * 256 + 49, device.Scheduled[3].Color);
        // A sent reminder leaves a flag under its id and the skipped one leaves none, yet the
        // stored number counts the configured reminders, the skipped one included.
        Assert.Equal(1, host.Settings.GetInt("LocalNotification3"));
        Assert.False(host.Settings.HasKey("LocalNotification4"));
        Assert.Equal(3, host.Settings.GetInt("LocalScheduledNotificationsNumber"));
    }

    [Fact]
    public void Without_the_players_consent_nothing_is_scheduled_but_the_count_is_kept()
    {
        AndroidPermissions.notificationsGranted = false;
        notifications.ScheduleNotifications();
        Assert.Empty(device.Calls);
        Assert.False(host.Settings.HasKey("LocalNotification3"));
        Assert.Equal(3, host.Settings.GetInt("LocalScheduledNotificationsNumber"));
    }

    [Fact]
    public void A_quit_after_a_pause_schedules_nothing_twice_and_coming_back_cancels_every_id()
    {
        notifications.ScheduleNotifications();
        var sent = device.Calls.Count;
        // The quit handler runs after a pause has already scheduled, so it must add no call to the
        // device.
        notifications.HandleOnQuorManagerBeforeDestroy();
        Assert.Equal(sent, device.Calls.Count);

        device.Calls.Clear();
        notifications.ClearNotifications();
        // The range runs to 2 plus the stored count of 3, so id 4 is cancelled although it was
        // never scheduled.
        Assert.Equal(["CancelNotification 1", "CancelNotification 2", "CancelNotification 3", "CancelNotification 4", "CancelNotification 5"], device.Calls);
        Assert.Empty(device.Scheduled);
        Assert.False(host.Settings.HasKey("LocalNotification3"));
        Assert.Equal(3, host.Settings.GetInt("LocalScheduledNotificationsNumber"));
    }

    [Fact]
    public void Names_follow_the_selected_robot_and_the_last_chapter_through_their_conversions()
    {
        var board = QuorCasual.blackBoard.BlackBoard.Instance!;
        board.mekkanSelectedName = "Sovri";
        Assert.Equal("Captain Sovri", notifications.GetMekkanName());
        board.mekkanSelectedName = "Vexa";
        // A name without a conversion is used as it stands.
        Assert.Equal("Vexa", notifications.GetMekkanName());
        Assert.Equal("Orvessa", notifications.GetMap());
    }

    [Fact]
    public void The_title_is_kept_for_the_rest_of_the_run()
    {
        Assert.Equal("Quor", notifications.GetTitle());
        // The first GetTitle call fixed the title, so a later change of the configuration has no
        // effect.
        QuorManager.Instance!.configuration!.settings.LocalNotifications!.notificationsTitle = "Other";
        Assert.Equal("Quor", notifications.GetTitle());
    }

    [Theory]
    [InlineData(10, 10_000L)]
    [InlineData(0.2f, 1_000L)]
    [InlineData(0, -1L)]
    [InlineData(-5, -1L)]
    public void A_request_is_sent_rounded_up_to_whole_seconds_and_not_at_all_when_it_is_due_already(float delay, long expected)
    {
        notifications.ScheduleNotification(7, new LocalNotificationRequestData { Title = "t", Message = "m", Delay = delay });
        // The -1 is this test's own mark for a request that never reached the device. A delay of
        // 0.2 s becomes 1 s, hence 1,000 ms.
        Assert.Equal(expected, device.Scheduled.TryGetValue(7, out var n) ? n.DelayMilliseconds : -1L);
    }
}
