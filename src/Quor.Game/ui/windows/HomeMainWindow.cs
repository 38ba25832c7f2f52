/*
 * Builds and runs the home screen. Build assembles the content under the window's root, adds the
 * window logic and hands it the logo and the reset panel that its other methods use. On start the
 * logic waits until QuorManager is ready, then looks in the cached bundles for a logo in the
 * player's language. From then on OnUpdate answers the back key and the button handlers open other
 * windows, load the hub or wipe the player data and quit. OnDestroy undoes what the start set up:
 * the static event subscription and the music.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Menu.Loading;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The home screen: the game's logo in the player's language, the play button (to the hub), the options button,
/// and the reset of all player data behind a confirmation. The back key asks whether to leave the game.
/// </summary>
public sealed class HomeMainWindow : HalvaneWindowLogic
{
    public const string LOGO_NAME_PREFIX = "BALUNE_Logo_";
    /// <summary>
    /// Sent with SWITCH in OnCreate and with STOP in OnDestroy, so changing it while the window
    /// lives would stop a different event from the one started.
    /// </summary>
    public string musicAudioEvent = "MusicSplash";
    public Image? spriteLogo;
    /// <summary>
    /// The placeholder takes the language in lower case, while the asset inside the bundle keeps
    /// the language's own casing: "English" gives the bundle textures/logos/english and the asset
    /// BALUNE_Logo_English.
    /// </summary>
    public string bundleName = "textures/logos/{0}";
    /// <summary>
    /// True from the subscription in OnStart until OnDestroy, which unsubscribes when it is set. It
    /// stays false when the manager was ready at once.
    /// </summary>
    public bool isQuorManagerRegistered;
    /// <summary>The reset's confirmation panel, shown over the screen until the player answers.</summary>
    public SceneObject? resetConfirmation;

    /// <summary>
    /// Static, so subscribers outlast any one window and must remove themselves.
    /// </summary>
    private static Action? onPlayButton;

    /// <summary>Raised after the play button has asked for the hub.</summary>
    public static event Action? OnPlayButton
    {
        add => onPlayButton += value;
        remove => onPlayButton -= value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AudioEventsBroadcaster.SendMusicEvent(musicAudioEvent, EventOption.SWITCH, null);
    }

    protected override void OnStart()
    {
        if (QuorManager.IsInstanceValid && QuorManager.isReady)
        {
            InitComponent();
            return;
        }
        // Subscribed before InitQuorManager is called, so a ready event raised during that call is
        // not missed. With no instance yet, the window just waits for the event.
        QuorManager.OnQuorManagerReady += HandleOnQuorManagerReady;
        isQuorManagerRegistered = true;
        QuorManager.Instance?.InitQuorManager();
    }

    /// <summary>
    /// Stays subscribed after the first call, so each further ready event runs InitComponent again
    /// until the window is destroyed.
    /// </summary>
    private void HandleOnQuorManagerReady() => InitComponent();

    /// <summary>Outside English, asks for the language's logo and puts it in place when one comes.</summary>
    public void InitComponent()
    {
        var table = LocalizedTexts.Table();
        if (table == null) return;
        // An empty language means none has been worked out yet, so the table is asked to update
        // before the comparison with English below.
        if (table.systemLanguage.Length == 0) table.UpdateLanguage();
        // English needs no lookup, because Build has already put the default picture in the logo.
        if (table.systemLanguage == Localization.ForceLanguagesEnum.English.ToString()) return;
        GetLanguageLogo(sprite =>
        {
            // The callback can come after the logo has been destroyed, hence the check that it is
            // alive at this moment and not when the request was made.
            if (sprite != null && spriteLogo.IsAlive()) spriteLogo.Sprite = sprite;
        });
    }

    /// <summary>The logo of the chosen language from its cached bundle; the current logo when the bundle is not cached or gives nothing.</summary>
    public void GetLanguageLogo(Action<Sprite?> callback)
    {
        var table = LocalizedTexts.Table();
        if (table != null && table.systemLanguage.Length == 0) table.UpdateLanguage();
        var language = table?.systemLanguage ?? "";
        var assetName = LOGO_NAME_PREFIX + language;
        var bundle = string.Format(bundleName, language.ToLowerInvariant());
        // Taken before the request starts, so a failed load hands back the picture shown at the
        // time of the call.
        var current = spriteLogo?.Sprite;
        // Nothing is downloaded here: without the utilities or a cached bundle the callback runs
        // at once, before this method returns.
        if (HalvaneUtils.Instance is not { } utils || !utils.IsBundleCached(bundle))
        {
            callback(current);
            return;
        }
        // The sprite covers the whole texture with its pivot in the middle, so a logo of any pixel
        // size is centred in the same way.
        utils.GetAssetFromBundleAsync<Texture>(bundle, assetName, texture =>
            callback(texture == null ? current : new Sprite(texture, (0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name: assetName)));
    }

    protected override void OnUpdate()
    {
        if (!InputSystem.Current.BackPressed) return;
        // The confirmation is part of this screen and not a pop-up of the window manager, so it is
        // checked first. The return keeps the same key press from also opening the quit dialog.
        if (resetConfirmation != null && resetConfirmation.ActiveSelf)
        {
            resetConfirmation.SetActive(false);
            return;
        }
        var windows = WindowManager.IsInstanceValid ? WindowManager.Instance : null;
        if (windows == null || !windows.Initialized || !windows.IsReady) return;
        // With no pop-up the key opens the quit dialog, and with that dialog open it closes it.
        // Any other pop-up, even a DialogPopup with another context, is left alone here.
        var popup = windows.CurrentPopup;
        if (popup == null)
            windows.NavigateTo(WindowId.DialogPopup, new WindowViewConfiguration(WindowContext.Dialog_QuitApp, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);
        else if (popup.WindowId == WindowId.DialogPopup && popup.WindowViewConfigurator?.Configuration?.Context == WindowContext.Dialog_QuitApp)
            windows.ClosePopup(WindowId.DialogPopup, NavigationActionPriority.ExecuteIfReady);
    }

    protected override void OnDestroy()
    {
        // The event is static: without this it would keep a reference to the destroyed window and
        // go on calling it.
        if (isQuorManagerRegistered) QuorManager.OnQuorManagerReady -= HandleOnQuorManagerReady;
        isQuorManagerRegistered = false;
        AudioEventsBroadcaster.SendMusicEvent(musicAudioEvent, EventOption.STOP, null);
    }

    // ---- Buttons ----

    public void PlayButton()
    {
        LoadingScreen.LoadScene(QuorManager.MEKKANBAY_SCENE, ScreenOrientation.Portrait, -1, true, true);
        onPlayButton?.Invoke();
    }

    public void OptionsButton() =>
        WindowManager.Instance?.NavigateTo(WindowId.OptionsPopup, new WindowViewConfiguration(WindowContext.UI_Android, new List<object?>()), NavigationActionPriority.ExecuteWhenReady);

    public void FacebookButton() => WindowManager.Instance?.NavigateTo(WindowId.FacebookLogin, null, NavigationActionPriority.ExecuteIfReady);

    public void BackButton() => WindowManager.Instance?.Back(false, NavigationActionPriority.ExecuteIfReady);

    public void MorrowButton() { }

    /// <summary>Asks the player to confirm the reset of all player data.</summary>
    public void AskResetAndShutDown() => resetConfirmation?.SetActive(true);

    public void CancelReset() => resetConfirmation?.SetActive(false);

    /// <summary>Removes the save game, the downloaded documents and bundles and every setting, then quits: the next start is a first run.</summary>
    public void ResetAndShutDown()
    {
        resetConfirmation?.SetActive(false);
        // Without paths there are no files to find, so just the settings are cleared.
        if (EngineServices.HasPaths) PlayerDataReset.Run(EngineServices.Paths.PersistentDataPath, EngineServices.Settings);
        else
        {
            EngineServices.Settings.DeleteAll();
            // Saved before the quit request, so the cleared settings are written out before the
            // game ends.
            EngineServices.Settings.Save();
        }
        World.Current.RequestQuit();
    }

    /// <summary>
    /// Shared by the animator's parameter, its transition and the component that fires it; all
    /// three must use the same name for the logo to hop.
    /// </summary>
    public const string GREET_TRIGGER = "Greet";

    /// <summary>The address of the terms the legal form links to.</summary>
    public const string TERMS_URL = "https://quor.tamblingames.example/terms";

    /// <summary>The screen's template content.</summary>
    public static void Build(SceneObject root)
    {
        // The root must already hold the catalogue's content object, since nothing here creates
        // it.
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        WindowViews.Background(content, "Home");
        // Added before the buttons, whose click handlers are methods of this instance.
        var logic = root.Add<HomeMainWindow>();
        var logo = WindowCatalogue.Element<Image>("Logo", content);
        logo.Sprite = AppArt.Get(AppArt.SPLASH_GAME);
        logo.RectTransform.SizeDelta = new Vector2(440, 275);
        logo.RectTransform.AnchoredPosition = new Vector2(0, 635);
        logo.RaycastTarget = false;
        GreetWhenLoaded(logo.SceneObject);
        logic.spriteLogo = logo;
        WindowViews.Text(content, "Title", "home_title", 72, new Vector2(0, 430)).Color = WindowViews.TitleColor;
        // Taking positions as centres, Play spans y 200 to 360, Options 60 to 180 and Reset -47.5
        // to 47.5. The gaps are 20 and 12.5, so a taller button soon overlaps its neighbour.
        WindowViews.Button(content, "Play", "home_play", new Vector2(0, 280), new Vector2(520, 160), "Green", logic.PlayButton);
        WindowViews.Button(content, "Options", "home_options", new Vector2(0, 120), new Vector2(420, 120), "Blue", logic.OptionsButton);
        WindowViews.Button(content, "Reset", "home_reset", new Vector2(0, 0), new Vector2(360, 95), "Grey", logic.AskResetAndShutDown);
        BuildLegalForm(content);
        BuildVersion(content);
        // Created after the rest of the content, which it has to cover.
        logic.resetConfirmation = BuildResetConfirmation(content, logic);
    }

    /// <summary>The logo hops once when the loading screen has gone (or a second after a start without one).</summary>
    private static void GreetWhenLoaded(SceneObject logo)
    {
        var controller = new AnimatorController("Home Logo");
        controller.AddParameter(GREET_TRIGGER, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        // The scale starts and ends at one, so the return to Idle, which has no clip, shows no
        // jump. In between, the logo is squashed (1.12 wide, 0.92 high) and then stretched (0.96
        // by 1.06).
        var hop = new AnimationClip("Greet", 0.6f).Add(new TransformTrack(TransformChannel.LocalScale)
            .Key(0f, Vector3.One).Key(0.2f, new Vector3(1.12f, 0.92f, 1f)).Key(0.4f, new Vector3(0.96f, 1.06f, 1f)).Key(0.6f, Vector3.One));
        var greet = controller.AddState("Greet", hop);
        idle.AddTransition(greet).When(GREET_TRIGGER);
        greet.AddTransition(idle).AtExitTime();
        logo.Add<Animator>().Controller = controller;
        logo.Add<TriggerOnLoadedScreen>().trigger = GREET_TRIGGER;
    }

    /// <summary>The application's version in the lower left corner.</summary>
    private static void BuildVersion(SceneObject content)
    {
        var version = WindowCatalogue.Element<Label>("Version", content);
        version.FontSize = 32;
        version.Alignment = Quor.Engine.Text.TextAnchor.LowerLeft;
        version.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 0.6f);
        version.RaycastTarget = false;
        // Anchors and pivot all sit at the lower left corner, so the position (24, 16) below is
        // the margin from the screen content's edges.
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = new Vector2(0f, 0f);
        version.RectTransform.Pivot = new Vector2(0f, 0f);
        version.RectTransform.SizeDelta = new Vector2(400, 60);
        version.RectTransform.AnchoredPosition = new Vector2(24, 16);
        content.Add<CodeVersion>().versionText = version;
    }

    /// <summary>
    /// The legal form: the terms, a link to read them and a toggle to accept them; shown until the player accepts
    /// (the form's own component remembers it).
    /// </summary>
    private static void BuildLegalForm(SceneObject content)
    {
        var form = WindowViews.Sliced("Legal Form", content, "Sprites/UI/Panel", new Vector2(0, -255), new Vector2(900, 300));
        var text = WindowViews.Text(form.SceneObject, "Terms", "terms_text", 38, new Vector2(0, 75), 820);
        text.RectTransform.SizeDelta = new Vector2(820, 110);
        // The click action is empty because GoToUrl sits on the button's own object and can be
        // added only once the button exists; its listener follows below.
        var link = WindowViews.Button(form.SceneObject, "Read Terms", "terms_read", new Vector2(-210, -70), new Vector2(360, 115), "Blue", () => { });
        var goTo = link.SceneObject.Add<GoToUrl>();
        goTo.url = TERMS_URL;
        link.OnClick.AddListener(goTo.GoTo);
        // The button's own click does nothing: the Toggle added to the same object carries the
        // accepted state.
        var accept = WindowViews.Button(form.SceneObject, "Accept Terms", "terms_accept", new Vector2(210, -70), new Vector2(360, 115), "Green", () => { });
        var check = WindowCatalogue.Element<Image>("Checkmark", accept.SceneObject);
        check.Color = new Quor.Engine.Maths.Color(1f, 1f, 1f, 0.9f);
        check.RectTransform.SizeDelta = new Vector2(30, 30);
        check.RectTransform.AnchoredPosition = new Vector2(-140, 0);
        check.RaycastTarget = false;
        var toggle = accept.SceneObject.Add<Toggle>();
        toggle.Graphic = check;
        // Set before the listener is attached below, so this starting value does not reach
        // AcceptTerms as an answer from the player.
        toggle.IsOn = false;
        // Placed on the content and not on the form, so hiding the form does not switch this
        // component off with it.
        var terms = content.Add<QuorCasual.Menu.AcceptTerms>();
        terms.legalForm = form.SceneObject;
        toggle.OnValueChanged.AddListener(terms.OnToggleValueChanged);
    }

    private static SceneObject BuildResetConfirmation(SceneObject content, HomeMainWindow logic)
    {
        var cover = WindowCatalogue.Element<Image>("Reset Confirmation", content);
        cover.RectTransform.StretchToParent();
        cover.Color = WindowCatalogue.DimColor;
        // A child of the cover, so showing or hiding the cover takes the panel, its texts and both
        // buttons along.
        var panel = WindowViews.Sliced("Panel", cover.SceneObject, "Sprites/UI/Panel", new Vector2(0, 120), new Vector2(900, 700));
        WindowViews.Text(panel.SceneObject, "Title", "home_reset_title", 60, new Vector2(0, 220), 800).Color = WindowViews.TitleColor;
        var text = WindowViews.Text(panel.SceneObject, "Text", "home_reset_text", 42, new Vector2(0, 40), 800);
        text.RectTransform.SizeDelta = new Vector2(800, 200);
        WindowViews.Button(panel.SceneObject, "Yes", "dialog_yes", new Vector2(-200, -220), new Vector2(340, 140), "Red", logic.ResetAndShutDown);
        WindowViews.Button(panel.SceneObject, "No", "dialog_no", new Vector2(200, -220), new Vector2(340, 140), "Green", logic.CancelReset);
        // Starts hidden; OnUpdate reads this same active flag to decide whether the back key
        // belongs to the confirmation.
        cover.SceneObject.SetActive(false);
        return cover.SceneObject;
    }
}
