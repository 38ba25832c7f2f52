/*
 * Runs the application manager's start-up on the host inherited from AppTest and checks what it
 * leaves behind: the recorded call order, the ready flag and event, the loaded configuration and
 * the first saved state. Reading QuorManager.Instance creates the manager, and stepping the host
 * then carries it to isReady, so whatever a test replaces beforehand, such as the storage service
 * or an event handler, has to be in place before that first read. The remaining tests cover the
 * code that hangs on this state: controllers added later, the storage check that can stop the
 * start-up, the scenes that suppress saving, and the resolution fit.
 */
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using QuorCasual.AppManager;
using QuorCasual.UI;
using SaveGame;
using TamblinGames;

namespace Quor.Game.Tests.App;

public sealed class StartupTests : AppTest
{
    /// <summary>The start-up's three steps: the content loader, then the controllers of step 1, then those of step 2.</summary>
    private static readonly string[] Order =
    {
        "externalDataController.InitComponent",
        "memoryCard.InitComponent", "v7LAAudiosManager.InitComponent", "rewardController.InitComponent",
        "itemController.InitComponent", "healthController.InitComponent", "currencyController.InitComponent",
        "tutorialsManager.InitComponent", "tipsController.InitComponent", "tutorialsItemsGenerator.InitComponent",
        "promotionsController.Initcomponent", "eventsController.InitComponent", "LoadAtlas", "paymentsManager.InitComponent",
        "externalDataController.WaitForData",
        "memoryCard.LoadInitialData", "FTUEController.InitComponent", "MasterSoundManager.Init", "missionsManager.InitComponent",
        "sceneManager.InitComponent", "achievementController.InitComponent", "localNotificationsManager.InitComponent",
        "apteligentController.InitComponent", "User.AddBoot", "SaveGame",
    };

    /// <summary>
    /// Two calls before readiness and one after must together act as a single start-up, which the
    /// exact comparison with Order and the count of one event establish.
    /// </summary>
    [Fact]
    public void The_start_up_runs_its_three_steps_in_order_and_becomes_ready_once()
    {
        var raised = 0;
        // The event is static, so the handler can be attached before the manager exists and cannot
        // miss the raise.
        QuorManager.OnQuorManagerReady += () => raised++;
        var manager = QuorManager.Instance!;
        manager.InitQuorManager();
        manager.InitQuorManager();
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        manager.InitQuorManager();
        // The extra steps give a restart caused by the third call time to show up in the record
        // before it is compared.
        host.Step(5);
        Assert.Equal(Order, StartupRecord.Calls);
        Assert.Equal(1, raised);
        Assert.NotNull(manager.configuration);
        Assert.NotNull(manager.gameLevels);
        Assert.NotEmpty(manager.gameChapters);
        Assert.Equal(EngineServices.Paths.AppVersion, EngineServices.Settings.GetString(QuorManager.APP_VERSION_KEY));
        Assert.Equal(QuorManager.LOADING_DEFAULT_IMAGE, manager.currentLoadingSpriteName);
        Assert.NotNull(manager.loadingSprite);
        Assert.Equal(6, manager.tipsController!.validTips.Count);
        Assert.Equal(1, EngineServices.Settings.GetInt(AchievementController.NOT_NOTIFIED_ACHIEVEMENTS_SEARCH));
        // One boot is counted despite three InitQuorManager calls, matching the single
        // User.AddBoot entry in Order.
        Assert.Equal(1, manager.memoryCard!.user.GetBootTimes());
    }

    [Fact]
    public void A_controller_made_after_the_manager_is_ready_starts_at_once_and_never_subscribes()
    {
        _ = QuorManager.Instance;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        var main = new SceneObject("Main").Add<QuorCasual.Menu.MainFSM>();
        host.Step();
        // One step after being added the state machine already exists, and the registration flag
        // stays false because readiness was found at once instead of being awaited through the
        // event.
        Assert.NotNull(main.fsm);
        Assert.False(main.isQuorManagerRegistered);
    }

    [Fact]
    public void The_home_scenes_state_machine_queues_the_automatic_bundle_downloads_before_the_home_window()
    {
        var manager = QuorManager.Instance!;
        Assert.True(host.RunUntil(() => QuorManager.isReady, 1200));
        var chapters = manager.configuration!.GetDataConfiguration.assetBundles!.bundlesPerPlanets!;
        // The loaded configuration is edited in place, so this has to happen before MainFSM is
        // added and reads it; Single also fails the test if the chapter is absent or listed twice.
        chapters.Single(c => c.name == "Orvessa").bundlesNeeded = new[] { "maps/orvessa" };
        var queued = new List<string>();
        // The static hook is pointed at a local list, so the requested bundle names are captured
        // instead of queued for download.
        Core.Json.Areas.AssetsBundles.Services.QueueBundles = queued.AddRange;
        new SceneObject("Main").Add<QuorCasual.Menu.MainFSM>();
        host.Step();
        Assert.Equal(new[] { "maps/orvessa" }, queued);
    }

    /// <summary>
    /// The limit is compared with the rounded figure: 51194 / 1024 = 49.9941 becomes 49.99 and is
    /// refused, while one kilobyte more rounds up to 50.00 and passes.
    /// </summary>
    [Theory]
    [InlineData(51200, 50.00f, true)]
    [InlineData(51195, 50.00f, true)]   // 49.995 MB rounds to 50.00
    [InlineData(51194, 49.99f, false)]
    [InlineData(51190, 49.99f, false)]
    [InlineData(0, 0f, false)]
    public void The_start_up_needs_50_MB_of_free_storage(int freeKb, float mb, bool starts)
    {
        EngineServices.Storage = new FixedStorageInfo(freeKb);
        SceneCatalogue.Register(World.Current);
        Assert.Equal(mb, DiskSpacePlugin.AvailableSpaceMb, 3);
        var manager = QuorManager.Instance!;
        manager.InitQuorManager();
        // A fixed number of steps is used because the refused rows must be shown to stay unready,
        // which waiting for a condition could not express.
        host.Step(600);
        // isInitializating is not cleared on completion: in the passing rows it is still true
        // alongside isReady.
        Assert.Equal(starts, manager.isInitializating);
        Assert.Equal(starts, QuorManager.isReady);
        if (starts) return;
        // The quit dialog is the only way on; its OK asks the program to quit.
        var windows = WindowManager.Instance!;
        Assert.True(host.RunUntil(() => windows.CurrentPopup?.WindowId == WindowId.DialogOkPopup, 200));
        var dialog = windows.CurrentPopup!.SceneObject!.Get<QuorCasual.UI.Windows.DialogOkPanelWindowLogic>()!;
        Assert.Equal(WindowContext.Dialog_QuitApp, windows.CurrentPopup.WindowViewConfigurator!.Configuration!.Context);
        Assert.False(World.Current.QuitRequested);
        dialog.YesButtonAction();
        Assert.True(World.Current.QuitRequested);
    }

    /// <summary>
    /// The argument of SaveGame decides: false is ignored in the two listed scenes, while true
    /// writes the file whatever the scene.
    /// </summary>
    [Theory]
    [InlineData("0_Splash", false)]
    [InlineData("1_Main", false)]
    [InlineData("1_AgeGate", true)]
    [InlineData("2_MekkanBay", true)]
    [InlineData("3_Game", true)]
    public void Save_requests_write_nothing_in_the_splash_and_home_scenes(string scene, bool writes)
    {
        World.Current.Scenes.Register(scene, _ => { });
        World.Current.Scenes.Load(scene);
        var manager = QuorManager.Instance!;
        host.Step();
        // Deleting the file after the scene has settled means that only the SaveGame calls below
        // can bring it back.
        File.Delete(QuorMemoryCard.FilePath);
        manager.SaveGame(false);
        Assert.Equal(writes, File.Exists(QuorMemoryCard.FilePath));
        manager.SaveGame(true);
        Assert.True(File.Exists(QuorMemoryCard.FilePath));
    }

    /// <summary>
    /// The width is scaled by 1920 / height: 1440 × 1920 / 2560 is exactly 1080, and 1440 × 1920 /
    /// 3040 = 909.47 gives 909.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560, 1080)]
    [InlineData(1440, 3040, 909)]
    public void Screens_taller_than_1920_keep_their_aspect_at_height_1920(int width, int height, int fitted)
    {
        Assert.Equal((fitted, 1920), QuorManager.FitResolution(width, height));
    }

    /// <summary>
    /// Null means that no change is needed, and the limit itself belongs to that case.
    /// </summary>
    [Fact]
    public void Screens_of_height_1920_or_less_are_left_alone() => Assert.Null(QuorManager.FitResolution(1080, 1920));
}
