using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.Menu.Loading;
using SaveGame;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI;

/// <summary>
/// Stand-ins for the windows the start-up screens open until the windows subsystem brings its own: the age
/// window (digits, backspace, enter, or the on-screen keypad), the OK dialog (which quits the application in the
/// quit context) and the home screen's title. Plugged into the window catalogue's templates.
/// </summary>
[StandIn(StandInOwner.WINDOWS)]
public static class StartupWindows
{
    public static void Install()
    {
        WindowCatalogue.SetContent(WindowId.AgeConfirmMain, BuildAgeWindow);
        WindowCatalogue.SetContent(WindowId.DialogOkPopup, BuildOkDialog);
        WindowCatalogue.SetContent(WindowId.HomeMain, BuildHome);
        WindowCatalogue.SetContent(WindowId.Empty, BuildEmpty);
    }

    private static void BuildAgeWindow(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        Background(content, "Home");
        var title = WindowCatalogue.Text("Title", content, "age_gate_title", 84);
        title.RectTransform.AnchoredPosition = new Vector2(0, 640);
        var hint = WindowCatalogue.Text("Hint", content, "age_gate_hint", 44);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 520);
        var field = WindowCatalogue.Element<Image>("Field", content);
        field.Sprite = GameArt.GetByName("panel");
        field.Type = ImageType.Sliced;
        field.RectTransform.SizeDelta = new Vector2(420, 180);
        field.RectTransform.AnchoredPosition = new Vector2(0, 330);
        var entry = WindowCatalogue.Element<Label>("Entry", field.SceneObject);
        entry.FontSize = 120;
        entry.Alignment = Quor.Engine.Text.TextAnchor.MiddleCenter;
        entry.RectTransform.StretchToParent();
        var logic = root.Add<AgeConfirmWindowLogic>();
        logic.entryText = entry;
        for (var i = 0; i < 12; i++)
        {
            var col = i % 3;
            var row = i / 3;
            var at = new Vector2((col - 1) * 240, 100 - row * 200);
            var key = i < 9 ? (i + 1).ToString() : i == 9 ? "<" : i == 10 ? "0" : "OK";
            var k = key;
            Button(content, "Key " + key, key, at, new Vector2(200, 170), i == 11 ? "Green" : "Blue", () => logic.Press(k), translate: false);
        }
    }

    private static void BuildOkDialog(SceneObject root)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!;
        var title = WindowCatalogue.Text("Title", panel, "", 60);
        title.Get<Localize>()!.Enabled = false;
        title.RectTransform.AnchoredPosition = new Vector2(0, 220);
        var text = WindowCatalogue.Text("Text", panel, "", 44);
        text.Get<Localize>()!.Enabled = false;
        text.RectTransform.SizeDelta = new Vector2(800, 260);
        var view = root.Add<OkDialogConfigurator>();
        view.title = title;
        view.text = text;
        Button(panel, "OK", "OK", new Vector2(0, -220), new Vector2(360, 150), "Green", view.Ok, translate: false);
    }

    /// <summary>The empty window shown while scenes change: nothing, so the scene behind it is seen.</summary>
    private static void BuildEmpty(SceneObject root)
    {
        if (root.FindChild("Backdrop")?.Get<Image>() is not { } backdrop) return;
        backdrop.Color = new Color(0f, 0f, 0f, 0f);
        backdrop.RaycastTarget = false;
    }

    private static void BuildHome(SceneObject root)
    {
        var content = root.FindChild(WindowCatalogue.ContentPath)!;
        Background(content, "Home");
        var logo = WindowCatalogue.Element<Image>("Logo", content);
        logo.Sprite = AppArt.Get(AppArt.SPLASH_GAME);
        logo.RectTransform.SizeDelta = new Vector2(640, 400);
        logo.RectTransform.AnchoredPosition = new Vector2(0, 420);
        GreetWhenLoaded(logo.SceneObject);
        var title = WindowCatalogue.Text("Title", content, "home_title", 110);
        title.RectTransform.AnchoredPosition = new Vector2(0, 120);
        var soon = WindowCatalogue.Text("Soon", content, "window_coming_soon", 52);
        soon.RectTransform.AnchoredPosition = new Vector2(0, -80);
        var version = WindowCatalogue.Element<Label>("Version", content);
        version.FontSize = 32;
        version.Alignment = Quor.Engine.Text.TextAnchor.LowerLeft;
        version.Color = new Color(1f, 1f, 1f, 0.6f);
        version.RaycastTarget = false;
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = new Vector2(0f, 0f);
        version.RectTransform.Pivot = new Vector2(0f, 0f);
        version.RectTransform.SizeDelta = new Vector2(400, 60);
        version.RectTransform.AnchoredPosition = new Vector2(24, 16);
        content.Add<QuorCasual.AppManager.CodeVersion>().versionText = version;
        BuildLegalForm(content);
        root.Add<HomeWindowMusic>();
    }

    public const string GREET_TRIGGER = "Greet";

    /// <summary>The logo hops once when the loading screen has gone (or a second after a start without one).</summary>
    private static void GreetWhenLoaded(SceneObject logo)
    {
        var controller = new AnimatorController("Home Logo");
        controller.AddParameter(GREET_TRIGGER, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        controller.BaseLayer.DefaultState = idle;
        var hop = new AnimationClip("Greet", 0.6f).Add(new TransformTrack(TransformChannel.LocalScale)
            .Key(0f, Vector3.One).Key(0.2f, new Vector3(1.12f, 0.92f, 1f)).Key(0.4f, new Vector3(0.96f, 1.06f, 1f)).Key(0.6f, Vector3.One));
        var greet = controller.AddState("Greet", hop);
        idle.AddTransition(greet).When(GREET_TRIGGER);
        greet.AddTransition(idle).AtExitTime();
        logo.Add<Animator>().Controller = controller;
        logo.Add<TriggerOnLoadedScreen>().trigger = GREET_TRIGGER;
    }

    /// <summary>The address of the terms the legal form links to.</summary>
    public const string TermsUrl = "https://quor.tamblingames.example/terms";

    /// <summary>
    /// The legal form of the home screen: the terms, a link to read them and a toggle to accept them; shown until
    /// the player accepts (the form's own component remembers it).
    /// </summary>
    private static void BuildLegalForm(SceneObject content)
    {
        var form = WindowCatalogue.Element<Image>("Legal Form", content);
        form.Sprite = GameArt.GetByName("panel");
        form.Type = ImageType.Sliced;
        form.RectTransform.SizeDelta = new Vector2(900, 340);
        form.RectTransform.AnchoredPosition = new Vector2(0, -340);
        var text = WindowCatalogue.Text("Terms", form.SceneObject, "terms_text", 40);
        text.RectTransform.SizeDelta = new Vector2(820, 120);
        text.RectTransform.AnchoredPosition = new Vector2(0, 100);
        var link = Button(form.SceneObject, "Read Terms", "terms_read", new Vector2(-210, -70), new Vector2(360, 130), "Blue", () => { });
        var goTo = link.SceneObject.Add<QuorCasual.AppManager.GoToUrl>();
        goTo.url = TermsUrl;
        link.OnClick.AddListener(goTo.GoTo);
        var accept = Button(form.SceneObject, "Accept Terms", "terms_accept", new Vector2(210, -70), new Vector2(360, 130), "Green", () => { });
        var check = WindowCatalogue.Element<Image>("Checkmark", accept.SceneObject);
        check.Color = new Color(1f, 1f, 1f, 0.9f);
        check.RectTransform.SizeDelta = new Vector2(30, 30);
        check.RectTransform.AnchoredPosition = new Vector2(-140, 0);
        check.RaycastTarget = false;
        var toggle = accept.SceneObject.Add<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = false;
        var terms = content.Add<QuorCasual.Menu.AcceptTerms>();
        terms.legalForm = form.SceneObject;
        toggle.OnValueChanged.AddListener(terms.OnToggleValueChanged);
    }

    private static void Background(SceneObject parent, string look)
    {
        var bg = WindowCatalogue.Element<Image>("Background", parent);
        bg.Sprite = GameArt.Get(GameArt.BackgroundPath(look));
        bg.RectTransform.StretchToParent();
        bg.RaycastTarget = false;
    }

    /// <summary>A painted button with a translated (or literal) label calling back on click.</summary>
    public static Button Button(SceneObject parent, string name, string key, Vector2 at, Vector2 size, string color, Action onClick, bool translate = true)
    {
        var image = WindowCatalogue.Element<Image>(name, parent);
        image.Sprite = GameArt.Get(GameArt.ButtonPath(color));
        image.Type = ImageType.Sliced;
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        var button = image.Add<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.Add<QuorCasual.Audio.ButtonClickSound>().button = button;
        var label = WindowCatalogue.Text("Label", image.SceneObject, key, MathF.Min(64, size.Y * 0.45f));
        label.RectTransform.SizeDelta = size;
        label.RaycastTarget = false;
        if (!translate)
        {
            // Shown before the translation table is ready (the permissions scene): the text is final as given.
            label.Get<Localize>()!.Enabled = false;
            label.Text = key;
        }
        return button;
    }
}

/// <summary>
/// The age window's behaviour: up to three digits; an empty entry confirms nothing; an age from 1 to 100 is
/// stored, the save game written and the home scene opened through the loading screen; other ages are ignored.
/// </summary>
public sealed class AgeConfirmWindowLogic : WindowLogic
{
    public const int MaxDigits = 3;
    public Label? entryText;
    public string entry = "";
    public bool confirmed;

    protected override void OnUpdate()
    {
        if (confirmed) return;
        var input = InputSystem.Current;
        var digit = input.DigitDown();
        if (digit >= 0) Press(digit.ToString());
        if (input.GetKeyDown(Key.Backspace)) Press("<");
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) Press("OK");
    }

    /// <summary>A key of the keypad: a digit, "&lt;" (backspace) or "OK".</summary>
    public void Press(string key)
    {
        if (confirmed) return;
        if (key == "<") entry = entry.Length > 0 ? entry[..^1] : entry;
        else if (key == "OK") Confirm();
        else if (key.Length == 1 && char.IsAsciiDigit(key[0]) && entry.Length < MaxDigits) entry += key;
        if (entryText != null) entryText.Text = entry;
    }

    private void Confirm()
    {
        if (entry.Length == 0 || !int.TryParse(entry, out var age) || age < 1 || age > 100) return;
        confirmed = true;
        QuorMemoryCard.Current?.user.SetAge(age);
        if (QuorManager.IsInstanceValid) QuorManager.Instance?.SaveGame(false);
        LoadingScreen.LoadScene(QuorManager.MAIN_SCENE, ScreenOrientation.Portrait, -1, true, true);
    }
}

/// <summary>The OK dialog: parameter 0 is its title, parameter 1 its text; in the quit context OK quits.</summary>
public sealed class OkDialogConfigurator : WindowViewConfigurator
{
    public Label? title;
    public Label? text;
    private WindowContext context;

    public WindowContext Context => context;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        context = configuration.Context;
        var p = configuration.parameters;
        var table = LocalizedTexts.Table();
        string T(int i) => p != null && p.Count > i && p[i] is string s ? table?.Get(s) ?? s : "";
        if (title != null) title.Text = T(0);
        if (text != null) text.Text = T(1);
    }

    public void Ok()
    {
        if (context == WindowContext.Dialog_QuitApp)
        {
            World.Current.RequestQuit();
            return;
        }
        if (WindowManager.IsInstanceValid) WindowManager.Instance?.ClosePopup(WindowId.DialogOkPopup, NavigationActionPriority.ExecuteWhenReady);
    }
}

/// <summary>Stand-in: the home window's music, switched on when the window is made and stopped when it goes.</summary>
[StandIn(StandInOwner.WINDOWS)]
public sealed class HomeWindowMusic : Component
{
    public string musicAudioEvent = "MusicSplash";

    protected override void OnCreate() => AudioEventsBroadcaster.SendMusicEvent(musicAudioEvent, EventOption.SWITCH, null);

    protected override void OnDestroy() => AudioEventsBroadcaster.SendMusicEvent(musicAudioEvent, EventOption.STOP, null);
}
