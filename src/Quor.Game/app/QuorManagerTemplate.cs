/*
 * Builds the application manager's object in two stages. EnsureRegistered stores a template that
 * puts a bare QuorManager on its root object; Wire, given that manager, then adds the child and
 * the controllers and fills the manager's fields. No state is held here: what exists is read from
 * the resource library, the manager's fields and its object, so either stage can be repeated
 * without making duplicates.
 */
using Quor.Engine.Assets;
using Quor.Engine.Objects;
using QuorCasual.Audio;
using QuorCasual.CurrencySystem;
using QuorCasual.Events;
using QuorCasual.FTUESystem;
using QuorCasual.HealthSystem;
using QuorCasual.ItemSystem;
using QuorCasual.Missions;
using QuorCasual.Payments;
using QuorCasual.RewardsSystem;
using QuorCasual.SceneManagement;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.AppManager;

/// <summary>
/// The object template "Singleton/QuorManager": one object holding every controller the manager owns, with a
/// first child ("Thumbnails") under which the atlas loader is kept.
/// </summary>
public static class QuorManagerTemplate
{
    public const string ThumbnailsChild = "Thumbnails";

    public static void EnsureRegistered()
    {
        // A template already registered under this path is kept, so SceneCatalogue.Register can
        // call this on each run.
        if (ResourceLibrary.Exists(QuorManager.TEMPLATE_PATH)) return;
        ResourceLibrary.Register(QuorManager.TEMPLATE_PATH, new ObjectTemplate("QuorManager", static root => root.Add<QuorManager>()));
    }

    /// <summary>Gives the manager's object each controller it lacks and points the manager's fields at them.</summary>
    public static void Wire(QuorManager m)
    {
        var o = m.SceneObject;
        // The test counts children and ignores their names: an object that already has some other
        // child gets no "Thumbnails".
        if (o.Transform.ChildCount == 0) new SceneObject(ThumbnailsChild).Transform.SetParent(o.Transform, false);
        // From here on, a field that is already set keeps its value, and Part is not even called
        // for it.
        m.localization ??= Part<Localization>(o);
        m.memoryCard ??= Part<QuorMemoryCard>(o);
        m.rewardController ??= Part<RewardController>(o);
        m.healthController ??= Part<HealthController>(o);
        m.currencyController ??= Part<CurrencyController>(o);
        m.itemController ??= Part<ItemController>(o);
        m.tutorialsManager ??= Part<TutorialsManager>(o);
        m.tutorialsItemsGenerator ??= Part<TutorialsItemsGenerator>(o);
        m.cheatController ??= Part<QuorCasual.DevTools.CheatController>(o);
        m.externalDataController ??= Part<ExternalDataController>(o);
        // Must follow the line above, which guarantees that externalDataController is not null.
        m.externalDataController.bundlesController ??= Part<BundlesController>(o);
        m.FTUEController ??= Part<FTUEController>(o);
        m.tipsController ??= Part<TipsController>(o);
        m.v7LAAudiosManager ??= Part<V7LAAudiosManager>(o);
        m.promotionsController ??= Part<PromotionsController>(o);
        m.achievementController ??= Part<AchievementController>(o);
        m.localNotificationsManager ??= Part<LocalNotificationsManager>(o);
        m.apteligentController ??= Part<ApteligentController>(o);
        m.missionsManager ??= Part<MissionsManager>(o);
        m.paymentsManager ??= Part<PaymentsManager>(o);
        m.sceneManager ??= Part<SceneManager>(o);
        m.eventsController ??= Part<EventsController>(o);
    }

    /// <summary>
    /// Looks on the object before adding, so a component already there is reused even when the
    /// manager's field was still null.
    /// </summary>
    private static T Part<T>(SceneObject o) where T : Component, new() => o.Get<T>() ?? o.Add<T>();
}
