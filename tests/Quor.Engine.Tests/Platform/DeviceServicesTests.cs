/*
 * Checks the services a game asks of its device: an id, a clock, the locale, free storage,
 * notifications and dialogs. Most tests make one service directly and give it a fixed time, file
 * or answer, with a HeadlessHost supplying settings, paths, log and frames where these are needed.
 * The last test installs the whole desktop set into the static EngineServices, which it has to
 * clear again afterwards.
 */
using Quor.Engine.Hosting;
using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Platform;

public class DeviceServicesTests
{
    [Fact]
    public void The_device_id_is_made_once_and_kept_in_settings()
    {
        using var host = new HeadlessHost();
        var id = new SettingsDeviceId();
        var first = id.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, id.DeviceUniqueIdentifier);
        // Made without a store, the id goes to the host's settings. The save count below shows
        // that it was also saved, not just set.
        Assert.Equal(first, host.Settings.GetString(SettingsDeviceId.SettingsKey));
        Assert.Equal(first, new SettingsDeviceId().DeviceUniqueIdentifier);  // a later run reads the kept one
        Assert.True(host.Settings.SaveCount >= 1);
    }

    [Fact]
    public void The_device_id_survives_a_restart_through_the_settings_file()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.Paths.PersistentDataPath, "settings.json");
        var first = new SettingsDeviceId(() => new FileSettingsStore(file)).DeviceUniqueIdentifier;
        // A second store on the same path shares no memory with the first, so it can know the id
        // only from the file.
        var store = new FileSettingsStore(file);
        Assert.Equal(first, new SettingsDeviceId(() => store).DeviceUniqueIdentifier);
    }

    [Fact]
    public void An_empty_stored_id_is_replaced()
    {
        using var host = new HeadlessHost();
        // An empty string counts as no id, although the key is present.
        host.Settings.SetString(SettingsDeviceId.SettingsKey, "");
        Assert.NotEqual("", new SettingsDeviceId().DeviceUniqueIdentifier);
    }

    [Fact]
    public void The_trusted_clock_adds_its_offset_unless_it_follows_the_device()
    {
        var device = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock shows the device's 12:00 less three hours, 09:00. Following the device sets
        // the offset aside and gives 12:00 again.
        var clock = new ManualTrustedClock(device, TimeSpan.FromHours(-3));
        Assert.True(clock.HasNetworkOffset);
        Assert.Equal(device.AddHours(-3), clock.UtcNow);

        clock.FollowDeviceClock = true;
        Assert.Equal(device, clock.UtcNow);

        // Without an offset the clock falls back to device time and says so through
        // HasNetworkOffset. Once five minutes are set it shows 12:05, still marked as UTC.
        var waiting = new TrustedClock(deviceUtcNow: () => device, hasOffset: false);
        Assert.False(waiting.HasNetworkOffset);
        Assert.Equal(device, waiting.UtcNow);
        waiting.SetNetworkOffset(TimeSpan.FromMinutes(5));
        Assert.True(waiting.HasNetworkOffset);
        Assert.Equal(device.AddMinutes(5), waiting.UtcNow);
        Assert.Equal(DateTimeKind.Utc, waiting.UtcNow.Kind);
    }

    /// <summary>
    /// A dash or an underscore may separate language and region. The code is the part before it,
    /// and the identifier is written with an underscore: "zh-TW" gives "zh" and "zh_TW". A language
    /// alone serves as both.
    /// </summary>
    [Theory]
    [InlineData("es", "es", "es")]
    [InlineData("es-ES", "es", "es_ES")]
    [InlineData("es_ES", "es", "es_ES")]
    [InlineData("zh-TW", "zh", "zh_TW")]
    public void The_locale_can_be_overridden(string option, string code, string identifier)
    {
        var locale = new SystemLocale(option);
        Assert.Equal(code, locale.LanguageCode);
        Assert.Equal(identifier, locale.LanguageIdentifier);
    }

    [Fact]
    public void Free_storage_is_measured_on_the_disk_even_before_the_folder_exists()
    {
        using var host = new HeadlessHost();
        // Three levels of this path do not exist. The answer must still be above zero and leave no
        // error in the log.
        var storage = new DiskStorageInfo(Path.Combine(host.Paths.PersistentDataPath, "not", "made", "yet"));
        Assert.True(storage.AvailableSpaceKb(external: false) > 0);
        Assert.Equal(0, host.Log.Count(Quor.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Notifications_are_recorded_to_a_file_and_logged()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var n = new RecordedLocalNotifications(Path.Combine(host.Paths.PersistentDataPath, RecordedLocalNotifications.FileName), () => now);
        // The delay is in milliseconds: 90,000 is 90 seconds, so the notification falls due at
        // 00:01:30 by the fixed clock. The line break in the message must become a space, or the
        // record would take up two lines.
        n.SetNotification(new LocalNotification(1, 90_000, "Lives", "Your lives\nare full", "t", true, true, true, "", "notification_icon", 0xF59331, 0, "Activity"));
        n.CancelNotification(1);

        var lines = File.ReadAllLines(n.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("2024-01-01T00:00:00Z SetNotification id=1 delayMs=90000 due=2024-01-01T00:01:30Z title=\"Lives\" message=\"Your lives are full\"", lines[0]);
        Assert.EndsWith("CancelNotification id=1", lines[1]);
        // Cancelling removes the notification from the schedule, while the file keeps both entries
        // as a history.
        Assert.Empty(n.Scheduled);
        Assert.True(host.Log.Contains("Local notification: SetNotification id=1"));
    }

    [Fact]
    public void Pending_dialogs_wait_for_a_presenter_or_take_the_default_answer_at_the_next_frame()
    {
        using var host = new HeadlessHost();
        var dialogs = new PendingDeviceDialogs();
        // AnswerWaiting has to be called once a frame for default answers to be given, so the test
        // hooks it into the input phase itself.
        host.World.AddPhaseHandler(Quor.Engine.Loop.FramePhase.Input, dialogs.AnswerWaiting);
        dialogs.DefaultAnswers[DeviceDialogKind.Notification] = "0";

        string? answer = null;
        dialogs.ShowNotificationDialog("Notifications?", a => answer = a);
        Assert.Null(answer);                       // never inside the request itself
        Assert.Single(dialogs.Pending);
        host.Step();
        Assert.Equal("0", answer);
        Assert.Empty(dialogs.Pending);

        DeviceDialogRequest? shown = null;
        // With a presenter set, default answers no longer apply: the request stays pending, over
        // three frames here, until Respond is called.
        dialogs.Presenter = r => shown = r;
        string? dismissed = null;
        dialogs.ShowAlertDialog("Permissions missing", a => dismissed = a);
        host.Step(3);
        Assert.Null(dismissed);                    // the presenter has it: it waits for the player
        Assert.Equal("Permissions missing", shown!.Message);
        shown.Respond("ok");
        // A request takes one answer; the second is ignored and does not reach the callback.
        shown.Respond("again");
        Assert.Equal("ok", dismissed);
        Assert.Empty(dialogs.Pending);
    }

    [Fact]
    public void Scripted_dialogs_answer_by_configuration()
    {
        var dialogs = new ScriptedDeviceDialogs();
        dialogs.Answers[DeviceDialogKind.Notification] = "1";
        string? answer = null;
        // Answers inside the call, with no host or frame, unlike the pending dialogs. The request
        // is still recorded in Shown.
        dialogs.ShowNotificationDialog("?", a => answer = a);
        Assert.Equal("1", answer);
        Assert.Equal(DeviceDialogKind.Notification, dialogs.Shown.Single().Kind);
    }

    [Fact]
    public void A_presenter_set_late_receives_the_requests_already_waiting()
    {
        var dialogs = new PendingDeviceDialogs();
        dialogs.ShowAlertDialog("first", null);
        var shown = new List<string>();
        // Setting the presenter hands over what is already waiting. The request is shown once and
        // stays pending, since showing it does not answer it.
        dialogs.Presenter = r => shown.Add(r.Message);
        dialogs.AnswerWaiting();                   // a presenter is set: nothing is answered for it
        Assert.Equal(["first"], shown);
        Assert.Single(dialogs.Pending);
    }

    [Fact]
    public void The_desktop_install_wires_the_real_services()
    {
        using var host = new HeadlessHost();
        // Set before Install, which takes the locale from it.
        EngineServices.Options = new Dictionary<string, string> { ["language"] = "es-ES" };
        try
        {
            var dialogs = DesktopPlatform.Install(host.World);
            Assert.Same(dialogs, EngineServices.Dialogs);
            Assert.IsType<DesktopLinks>(EngineServices.Links);
            Assert.Equal("es_ES", EngineServices.Locale.LanguageIdentifier);
            Assert.True(EngineServices.Permissions.HasAllPermissionsGranted());
            Assert.False(EngineServices.RestrictedProfile.IsRestrictedProfile);
            Assert.Equal(NetworkReachability.NotReachable, EngineServices.Network.Reachability);
            Assert.True(EngineServices.Storage.AvailableSpaceKb(false) > 0);
            Assert.Equal(EngineServices.DeviceId.DeviceUniqueIdentifier, host.Settings.GetString(SettingsDeviceId.SettingsKey));

            string? answer = null;
            EngineServices.Dialogs.ShowNotificationDialog("?", a => answer = a);
            // The test adds no phase handler of its own, so the answer shows that Install hooked
            // the dialogs into the frame, with "1" as the default.
            host.Step();
            Assert.Equal("1", answer);
        }
        finally
        {
            // The services are static and would carry over into other tests. Paths and settings
            // are read before the reset and put back after it, as the host is still alive until
            // the method ends.
            var paths = EngineServices.Paths;
            var settings = EngineServices.Settings;
            EngineServices.Reset();
            EngineServices.Paths = paths;
            EngineServices.Settings = settings;
        }
    }
}
