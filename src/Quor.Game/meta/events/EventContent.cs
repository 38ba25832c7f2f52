/*
 * Builds in code what an event needs and registers it in the resource library under the built-in
 * path of its bundle and asset name. EnsureRegistered is the entry point: for each event in Looks
 * it registers the map content and the promotion elements, then it adds the chest models that
 * belong to no single event. Most entries are templates whose Build method receives a root object,
 * adds components and wires them together. The promotion builders share a pattern: a configurator
 * collects actions, and buttons call those actions or the pop-up's wrapper. Node labels, the map
 * button and the chests bring their own animator controllers.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.Art;
using QuorCasual.Maps;
using QuorCasual.Promotions;
using QuorCasual.UI;
using QuorCasual.UI.Windows;

namespace QuorCasual.Events;

/// <summary>
/// The built-in event bundles: for each built-in event its node visuals, node label, rules and try-again contents,
/// path lines, pictures and the map object ("events/" + name), its promotion elements ("promotions/" + name), and
/// the map models of the built-in chests ("chests/wooden", "chests/alloy").
/// </summary>
public static class EventContent
{
    /// <summary>The built-in events and the painted look of each.</summary>
    public static readonly IReadOnlyDictionary<string, string> Looks = new Dictionary<string, string> { ["Scrapstorm"] = "Chapter4" };

    /// <summary>
    /// The bundle is this prefix with the event's name in lower case, and the asset is the name as
    /// written plus one of the suffixes below: "promotions/scrapstorm" holds "ScrapstormBanner".
    /// </summary>
    public const string PROMOTIONS_PREFIX = "promotions/";
    public const string TEASER_BANNER = "TeaserBanner";
    public const string BANNER = "Banner";
    public const string INTERSTITIAL = "Interstitial";
    public const string MAP_BUTTON = "MapButton";
    public const string INFO = "Info";

    /// <summary>The event's name as its logo writes it, by language; a language without its own logo shows none.</summary>
    public static readonly (Localization.ForceLanguagesEnum Language, string Logo)[] Logos =
    {
        (Localization.ForceLanguagesEnum.English, "SCRAPSTORM"),
        (Localization.ForceLanguagesEnum.Spanish, "TORMENTA DE CHATARRA"),
        (Localization.ForceLanguagesEnum.SpanishCastilian, "TORMENTA DE CHATARRA"),
    };

    public static readonly Color NodeOpenColor = new(1f, 0.62f, 0.25f);
    public static readonly Color NodeActiveColor = new(1f, 0.85f, 0.45f);

    /// <summary>
    /// BuildNodeLabel reads this by the number of the EventNodeState, so the order must follow the
    /// enum, and a state added there needs a colour here or building a label fails with an index
    /// out of range.
    /// </summary>
    public static readonly Color[] StateColors =
    {
        new(0.35f, 0.8f, 0.45f), // Done
        new(1f, 0.7f, 0.3f), // Unlocked
        new(0.9f, 0.3f, 0.3f), // Failed
        new(0.4f, 0.44f, 0.55f), // Locked
    };

    /// <summary>
    /// Can be called repeatedly: events and chests that are already present are skipped.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (name, look) in Looks)
        {
            var bundle = EventSceneManager.BUNDLE_PREFIX + name.ToLowerInvariant();
            // The main prefab stands for the whole event. If it is present, nothing else of the
            // event is registered, promotion elements included, so whoever supplies that prefab
            // has to supply the rest too.
            if (ResourceLibrary.Exists(EventBundles.BuiltInPath(bundle, EventSceneManager.EVENT_MAIN_PREFAB))) continue;
            // The path lines below are taken from MapNodeTemplates, so its own templates are
            // registered first.
            MapNodeTemplates.EnsureRegistered();
            Register(bundle, EventSceneManager.EVENT_NODE_MAP, root => MapNodeTemplates.BuildEventLevel(root, NodeOpenColor, NodeActiveColor));
            Register(bundle, EventSceneManager.EVENT_NODE_MAP_CHECKPOINT, root => MapNodeTemplates.BuildEventCheckpoint(root, NodeOpenColor, NodeActiveColor));
            Register(bundle, EventSceneManager.EVENT_NODE_UI, BuildNodeLabel);
            // The rules and the try-again body differ only in their facade type and text keys; the
            // last argument tells the shared builder which method of the facade the play button
            // calls.
            Register(bundle, EventSceneManager.EVENT_RULES_CONTENT, root => BuildNotice<EventRulesFacade>(root, "event_rules_title", "event_rules_text", f => f.PlayButton));
            Register(bundle, EventSceneManager.EVENT_TRYAGAIN_CONTENT, root => BuildNotice<EventTryAgainFacade>(root, "event_tryagain_title", "event_tryagain_text", f => f.PlayButton));
            // The event has no path lines of its own: the map's line templates are registered
            // again under the event's names.
            ResourceLibrary.Register(EventBundles.BuiltInPath(bundle, EventSceneManager.EVENT_LINE_RENDERER_ON), MapNodeTemplates.Template(MapNodeTemplates.LINE_ON));
            ResourceLibrary.Register(EventBundles.BuiltInPath(bundle, EventSceneManager.EVENT_LINE_RENDERER_OFF), MapNodeTemplates.Template(MapNodeTemplates.LINE_OFF));
            // One background serves as both the coming-soon and the unlocked picture. If there is
            // none, neither name is registered, and a lookup of either finds nothing from here.
            if (GameArt.Get(GameArt.BackgroundPath(look)) is { } picture)
            {
                ResourceLibrary.Register(EventBundles.BuiltInPath(bundle, EventSceneManager.EVENT_COMINGSOON_IMAGE), picture);
                ResourceLibrary.Register(EventBundles.BuiltInPath(bundle, EventSceneManager.EVENT_UNLOCKED_IMAGE), picture);
            }
            var chapter = name;
            // The map is built under the event's name as written, "Scrapstorm", and not under the
            // lower-case form used for the bundle.
            Register(bundle, EventSceneManager.EVENT_MAIN_PREFAB, root => MapScenes.BuildMap(chapter, root.Transform, true));
            var promotions = PROMOTIONS_PREFIX + name.ToLowerInvariant();
            // Both banners receive this path and load the info template from it when they are
            // built, so its registration on the next line must not be dropped while a banner uses
            // it.
            var info = EventBundles.BuiltInPath(promotions, name + INFO);
            Register(promotions, name + INFO, BuildInfo);
            Register(promotions, name + TEASER_BANNER, root => BuildBanner(root, "event_teaser_banner", false, info));
            Register(promotions, name + BANNER, root => BuildBanner(root, "event_banner", true, info));
            Register(promotions, name + INTERSTITIAL, root => BuildInterstitial(root, look));
            Register(promotions, name + MAP_BUTTON, BuildMapButton);
        }
        // Chests are tested one by one and outside the event loop, so they are registered even
        // when every event was skipped. The colour is the only difference between the two models.
        foreach (var (chestBundle, chest, color) in new[] { ("chests/wooden", "WoodenChest", new Color(0.78f, 0.55f, 0.3f)), ("chests/alloy", "AlloyChest", new Color(0.7f, 0.8f, 0.95f)) })
            if (!ResourceLibrary.Exists(EventBundles.BuiltInPath(chestBundle, chest + EventSceneManager.MAP_REWARD_SUFFIX)))
                Register(chestBundle, chest + EventSceneManager.MAP_REWARD_SUFFIX, root => BuildChestModel(root, color));
    }

    /// <summary>
    /// Makes no test for an existing entry; the callers above do that before they come here.
    /// </summary>
    private static void Register(string bundle, string asset, Action<SceneObject> build) =>
        ResourceLibrary.Register(EventBundles.BuiltInPath(bundle, asset), new ObjectTemplate(asset, build));

    /// <summary>A node label: four looks (done, next, failed, locked) each with the number, and a pulse per state name.</summary>
    private static void BuildNodeLabel(SceneObject root)
    {
        // Uses the RectTransform the root may already have and adds one only if it is missing. The
        // other pop-up and promotion builders begin in the same way.
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(90, 90);
        var label = root.Add<EventNodeUIController>();
        var layout = root.Add<LayoutElement>();
        // The minimum size keeps a layout group from squeezing the label below 90 by 90.
        layout.MinWidth = 90;
        layout.MinHeight = 90;
        label.layoutElement = layout;
        // Both lists are filled in the same pass, so the look and the number at one index belong
        // to the same state. Leaving a state out of only one of them would shift the other.
        foreach (var state in Enum.GetValues<EventNodeState>())
        {
            var look = WindowViews.Sliced(state.ToString(), root, GameArt.ButtonPath("Blue"), Vector2.Zero, new Vector2(90, 90));
            look.RectTransform.StretchToParent();
            look.Color = StateColors[(int)state];
            look.RaycastTarget = false;
            var number = WindowViews.Written(look.SceneObject, "Number", 46, Vector2.Zero, 90);
            number.RaycastTarget = false;
            label.states.Add(look.SceneObject);
            label.texts.Add(number);
            // Each look starts hidden, and the clips below animate only the scale, so the visible
            // look has to be chosen through the label's states list.
            look.SceneObject.SetActive(false);
        }
        var controller = new AnimatorController("Event Node Label");
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        foreach (var state in Enum.GetValues<EventNodeState>())
        {
            // Each state name is a trigger that can fire from any state. Its pulse swells the
            // label to 1.25 at 0.25 s, is back to normal size at 0.5 s and then returns to Idle.
            controller.AddParameter(state.ToString(), AnimatorParameterType.Trigger);
            var pulse = new AnimationClip(state.ToString(), 0.5f)
                .Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.25f, new Vector3(1.25f, 1.25f, 1f)).Key(0.5f, Vector3.One));
            var s = controller.AddState(state.ToString(), pulse);
            controller.BaseLayer.AddAnyStateTransition(s).When(state.ToString());
            s.AddTransition(idle).AtExitTime(1f);
        }
        var animator = root.Add<Animator>();
        // Unscaled time lets the pulse run on even while the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        label.animator = animator;
    }

    /// <summary>The body of a rules or try-again pop-up: a title, a text and a play button that closes the pop-up through its facade.</summary>
    private static void BuildNotice<TFacade>(SceneObject root, string title, string text, Func<TFacade, Action> play) where TFacade : Component, new()
    {
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(820, 900);
        // The facade is added before the button because the click lambda captures it.
        var facade = root.Add<TFacade>();
        WindowViews.Text(root, "Title", title, 66, new Vector2(0, 360), 760).Color = WindowViews.TitleColor;
        var picture = WindowCatalogue.Element<Image>("Robot", root);
        picture.Sprite = GameArt.Get(GameArt.RobotPath("T5K9"));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.SizeDelta = new Vector2(260, 260);
        picture.RectTransform.AnchoredPosition = new Vector2(0, 160);
        var body = WindowViews.Text(root, "Text", text, 42, new Vector2(0, -110), 760);
        body.RectTransform.SizeDelta = new Vector2(760, 260);
        // The first call asks the facade for its action and the second runs it, both at the moment
        // of the click. The back key is tied to this same button, so it has the effect of pressing
        // play.
        WindowViews.AnswerBackKey(WindowViews.Button(root, "Play", "event_play", new Vector2(0, -340), new Vector2(420, 130), "Green", () => play(facade)()));
    }

    /// <summary>The event's logos, hidden; the selector shows the one of the player's language.</summary>
    private static LogoSelectorAction AddLogos(SceneObject root, Vector2 at)
    {
        var selector = root.Add<LogoSelectorAction>();
        foreach (var (language, text) in Logos)
        {
            var logo = WindowViews.Written(root, "Logo " + language, 58, at, 800);
            logo.Text = text;
            logo.Color = WindowViews.TitleColor;
            // Every logo lies on the same spot, so all start hidden. A language with no entry in
            // the table then simply shows none.
            logo.SceneObject.SetActive(false);
            // The index is read before the logo is added on the next line, so it is the place the
            // logo is about to take: 0 for English, 1 for Spanish. Swapping the two lines would
            // make each entry point one too far.
            selector.logosByLocalization.Add(new LogosByLocalization { language = language, index = selector.logos.Count });
            selector.logos.Add(logo.SceneObject);
        }
        return selector;
    }

    /// <summary>What the banners' info button shows: the logo, the rules, the countdown and a button that closes it.</summary>
    private static void BuildInfo(SceneObject root)
    {
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(860, 1100);
        var info = root.Add<InfoConfigurator>();
        var wrapper = root.Add<InterstitialPopupLogicWrapper>();
        // The logo selector is the first action and the countdown the second; nothing here leads
        // into the event.
        info.actions.Add(AddLogos(root, new Vector2(0, 440)));
        WindowViews.Text(root, "Title", "event_rules_title", 56, new Vector2(0, 300), 760).Color = WindowViews.TitleColor;
        var body = WindowViews.Text(root, "Text", "event_rules_text", 42, new Vector2(0, 60), 760);
        // Replaces the label's size with a taller box, so that the rules can run over several
        // lines.
        body.RectTransform.SizeDelta = new Vector2(760, 320);
        var timer = root.Add<UpdateTimeAction>();
        timer.timerCounter = WindowViews.Written(root, "Countdown", 46, new Vector2(0, -200), 700);
        info.actions.Add(timer);
        WindowViews.Button(root, "OK", "window_ok", new Vector2(0, -380), new Vector2(420, 130), "Blue", wrapper.NextInterstitial);
    }

    /// <summary>
    /// A hub banner: the event's line and the countdown to the end of its window, and an info button; the event's
    /// banner also enters the event.
    /// </summary>
    private static void BuildBanner(SceneObject root, string text, bool entersEvent, string infoPath)
    {
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(900, 150);
        var configurator = root.Add<QuorCasual.Promotions.PromotionConfigurator>();
        var back = WindowViews.Sliced("Back", root, GameArt.ButtonPath("Red"), Vector2.Zero, new Vector2(900, 150));
        // The event's line takes two lines between the info button and the countdown.
        var line = WindowViews.Text(back.SceneObject, "Text", text, 36, new Vector2(-50, 0), 440);
        line.RectTransform.SizeDelta = new Vector2(440, 130);
        // The line and the countdown let taps through to the banner's face, which is itself the
        // button when the banner enters the event.
        line.RaycastTarget = false;
        var timer = root.Add<QuorCasual.Promotions.UpdateTimeAction>();
        timer.timerCounter = WindowViews.Written(back.SceneObject, "Countdown", 40, new Vector2(300, 0), 260);
        timer.timerCounter.RaycastTarget = false;
        configurator.actions.Add(timer);
        var open = root.Add<OpenInfoPopupAction>();
        open.windowID = WindowId.InterstitialPopup;
        // The info template is fetched while the banner is being built, not when the info button
        // is pressed, so it has to be in the library by then.
        open.prefab = ResourceLibrary.LoadTemplate(infoPath);
        configurator.actions.Add(open);
        WindowViews.Button(root, "Info", "event_info", new Vector2(-360, 0), new Vector2(150, 110), "Blue", open.Activate);
        // The teaser ends here: it offers its info button, but its face does nothing when tapped.
        if (!entersEvent) return;
        var go = root.Add<GoToEventAction>();
        configurator.actions.Add(go);
        // The whole red face becomes the button into the event, beside the smaller info button
        // that was made above.
        var button = back.Add<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(go.Activate);
    }

    /// <summary>The hub's event interstitial: the event's picture and countdown, play (into the event) and next.</summary>
    private static void BuildInterstitial(SceneObject root, string look)
    {
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(860, 1100);
        var info = root.Add<QuorCasual.Promotions.InfoConfigurator>();
        var wrapper = root.Add<QuorCasual.Promotions.InterstitialPopupLogicWrapper>();
        // The actions are gathered in the order logos, countdown, entering the event. The last one
        // is also called directly by the play button.
        info.actions.Add(AddLogos(root, new Vector2(0, 470)));
        WindowViews.Text(root, "Title", "event_go", 48, new Vector2(0, 380), 760).Color = WindowViews.TitleColor;
        var picture = WindowCatalogue.Element<Image>("Picture", root);
        picture.Sprite = GameArt.Get(GameArt.BackgroundPath(look));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.SizeDelta = new Vector2(700, 460);
        picture.RectTransform.AnchoredPosition = new Vector2(0, 120);
        var timer = root.Add<QuorCasual.Promotions.UpdateTimeAction>();
        timer.timerCounter = WindowViews.Written(root, "Countdown", 46, new Vector2(0, -170), 700);
        info.actions.Add(timer);
        var go = root.Add<GoToEventAction>();
        info.actions.Add(go);
        WindowViews.Button(root, "Play", "event_play", new Vector2(-200, -380), new Vector2(340, 130), "Green", () =>
        {
            // The pop-up is closed before the event is entered, so that it is not still open over
            // the screen that follows.
            wrapper.ClosePopupMap();
            go.Activate();
        });
        // Goes on to the next interstitial without entering the event.
        WindowViews.Button(root, "Next", "window_ok", new Vector2(200, -380), new Vector2(340, 130), "Blue", wrapper.NextInterstitial);
    }

    /// <summary>The map's floating button into the event, sliding in when shown.</summary>
    private static void BuildMapButton(SceneObject root)
    {
        var rect = root.Get<RectTransform>() ?? root.Add<RectTransform>();
        rect.SizeDelta = new Vector2(190, 190);
        var info = root.Add<QuorCasual.Promotions.InfoConfigurator>();
        var go = root.Add<GoToEventAction>();
        info.actions.Add(go);
        var button = WindowViews.Button(root, "Button", "event_map_button", Vector2.Zero, new Vector2(190, 190), "Red", go.Activate);
        // The word stays on one line inside the button's face.
        if (button.SceneObject.FindChild("Label")?.Get<Label>() is { } label)
        {
            // Leaves a margin of 10 on each side of the 190 wide button.
            label.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 170);
            label.FontSize = 44;
        }
        var controller = new AnimatorController("Floating Map Icon");
        controller.AddParameter("Entry", AnimatorParameterType.Trigger);
        controller.AddParameter("Exit", AnimatorParameterType.Trigger);
        var shown = controller.AddState("Shown");
        // The resting state has no clip, so a button that never receives "Entry" simply stands at
        // its normal size.
        controller.BaseLayer.DefaultState = shown;
        // The entrance changes the scale and not the position: the button grows from nothing to
        // 1.15 in 0.3 s, then settles to 1 by 0.4 s.
        var entry = new AnimationClip("Entry", 0.4f).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.Zero).Key(0.3f, new Vector3(1.15f)).Key(0.4f, Vector3.One));
        var exit = new AnimationClip("Exit", 0.3f).Add(new TransformTrack(TransformChannel.LocalScale).Key(0f, Vector3.One).Key(0.3f, Vector3.Zero));
        var entryState = controller.AddState("Entry", entry);
        controller.BaseLayer.AddAnyStateTransition(entryState).When("Entry");
        entryState.AddTransition(shown).AtExitTime(1f);
        // Exit has no way onwards, so the button remains at scale zero after it until "Entry" is
        // triggered again.
        controller.BaseLayer.AddAnyStateTransition(controller.AddState("Exit", exit)).When("Exit");
        var animator = root.Add<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        var animation = root.Add<QuorCasual.Promotions.FloatingMapIconAnimation>();
        animation.animator = animator;
        // Gives the configurator access to the animation, next to the action that enters the
        // event.
        info.animations = animation;
    }

    /// <summary>
    /// A checkpoint's chest model: body and lid under a "Chest" child that holds its animator (closed in
    /// "Close_State"; "Open" lifts the lid, "Jumping" makes it hop and open).
    /// </summary>
    private static void BuildChestModel(SceneObject root, Color color)
    {
        // The clips below name "Lid" and "Body" relative to this child, because it carries the
        // animator. Renaming or moving either object would leave its track without a target.
        var chest = new SceneObject("Chest", root.Transform);
        var body = new SceneObject("Body", chest.Transform);
        var bodySprite = body.Add<SpriteRenderer>();
        bodySprite.Sprite = GameArt.Get(GameArt.ButtonPath("Purple"));
        bodySprite.Color = color;
        // The body is drawn at 8 and the lid at 9, so the lid covers the edge where they meet.
        bodySprite.SortingOrder = 8;
        body.Transform.LocalScale = new Vector3(0.9f, 0.6f, 1f);
        var lid = new SceneObject("Lid", chest.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.38f, -0.01f);
        var lidSprite = lid.Add<SpriteRenderer>();
        lidSprite.Sprite = GameArt.Get(GameArt.ButtonPath("Purple"));
        // The lid is 30 percent of the way to white, to stand out from the body: the wooden red of
        // 0.78 becomes 0.846.
        lidSprite.Color = Color.Lerp(color, Color.White, 0.3f);
        lidSprite.SortingOrder = 9;
        lid.Transform.LocalScale = new Vector3(0.95f, 0.25f, 1f);
        var controller = new AnimatorController("Chest Model");
        controller.AddParameter("Open", AnimatorParameterType.Trigger);
        controller.AddParameter("Jumping", AnimatorParameterType.Trigger);
        // Has to equal the position given to the lid above, or the lid would jump as soon as the
        // closed state plays.
        var closedLid = new Vector3(0f, 0.38f, -0.01f);
        var openLid = new Vector3(0f, 0.8f, -0.01f);
        var closed = controller.AddState("Close_State", new AnimationClip("Close_State", 0.1f).Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Lid" }.Key(0f, closedLid)));
        controller.BaseLayer.DefaultState = closed;
        var open = new AnimationClip("Open", 0.6f).Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Lid" }.Key(0f, closedLid).Key(0.6f, openLid));
        // Open has no transition out of it, so the chest stays open unless another trigger is set.
        var openState = controller.AddState("Open", open);
        controller.BaseLayer.AddAnyStateTransition(openState).When("Open");
        // Only the body hops, up by 0.3 and back; the lid has no track in this clip and moves in
        // the Open clip that follows.
        var jumping = new AnimationClip("Jumping", 0.5f).Add(new TransformTrack(TransformChannel.LocalPosition) { Path = "Body" }
            .Key(0f, Vector3.Zero).Key(0.2f, new Vector3(0f, 0.3f, 0f)).Key(0.5f, Vector3.Zero));
        var jump = controller.AddState("Jumping", jumping);
        controller.BaseLayer.AddAnyStateTransition(jump).When("Jumping");
        // The hop leads on to Open by itself, so a caller that sets "Jumping" need not set "Open"
        // as well.
        jump.AddTransition(openState).AtExitTime(1f);
        chest.Add<Animator>().Controller = controller;
    }
}
