using System.Numerics;
using Core.Performance;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using TamblinGames.Core.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>Chooses which of the options pop-up's two panels shows: the Android panel in the <c>UI_Android</c> context.</summary>
public sealed class OptionsWindowConfigurator : WindowViewConfigurator
{
    public SceneObject? defaultPanel;
    public SceneObject? androidPanel;

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var android = configuration.Context == WindowContext.UI_Android;
        defaultPanel?.SetActive(!android);
        androidPanel?.SetActive(android);
    }
}

/// <summary>
/// The options pop-up: the effects, music and voice-over switches (kept by the sound manager and the narrator in
/// the settings store), the graphics quality (20 low, 30 medium, 40 high) and the how-to-play and about buttons.
/// Every switch shows the state read back from its owner after the change.
/// </summary>
public sealed class OptionsWindowLogic : HalvaneWindowLogic
{
    public const string PLATFORM = "android";

    /// <summary>The objects that show the switches' states on one platform's panel.</summary>
    public sealed class Panel
    {
        public string panelPlatform = "";
        public SceneObject? fxOff, fxOn, musicOff, musicOn, qualityLow, qualityMedium, qualityHigh, voOff, voOn;
    }

    public Panel[] panelsForPlatforms = Array.Empty<Panel>();

    public static string GetPlatform() => PLATFORM;

    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        ShowSwitches();
    }

    public void ToggleFX()
    {
        FlipFX();
        ShowSwitches();
    }

    public void ToggleMusic()
    {
        FlipMusic();
        ShowSwitches();
    }

    public void ToogleVO()
    {
        FlipVO();
        ShowSwitches();
    }

    public void ToggleQuality(int level)
    {
        StoreQuality(level);
        ShowSwitches();
    }

    internal static void FlipFX()
    {
        if (Sound is { } sound) sound.SetSFXMute(!sound.IsSFXMute());
    }

    internal static void FlipMusic()
    {
        if (Sound is { } sound) sound.SetMusicMute(!sound.IsMusicMute());
    }

    internal static void FlipVO()
    {
        if (Narrator is { } narrator) narrator.SetVOMuted(!narrator.IsVOMuted());
    }

    /// <summary>Stores 40 for level 3, 30 for level 2 and 20 for any other level.</summary>
    internal static void StoreQuality(int level)
    {
        QualityConfig.CustomDeviceLevel = level switch
        {
            3 => QualityConfig.DeviceLevel.High,
            2 => QualityConfig.DeviceLevel.Medium,
            _ => QualityConfig.DeviceLevel.Low,
        };
        EngineServices.Settings.Save();
    }

    public void HowToPlay() => WindowManager.Instance?.NavigateTo(WindowId.HowToPlayPopup, null, NavigationActionPriority.ExecuteIfReady);

    public void OpenAboutPopup() => WindowManager.Instance?.NavigateTo(WindowId.AboutPopup, null, NavigationActionPriority.ExecuteIfReady);


    /// <summary>The panel of the platform in use (the first for "android"), or none after logging the error.</summary>
    public Panel? CurrentPanel() => PanelOf(panelsForPlatforms, nameof(OptionsWindowLogic));

    internal static Panel? PanelOf(Panel[] panels, string owner)
    {
        foreach (var panel in panels)
            if (panel.panelPlatform == GetPlatform()) return panel;
        Debug.LogError("[" + owner + "] NOT FOUND PANEL FOR PLATFORM " + GetPlatform());
        return null;
    }

    private void ShowSwitches()
    {
        if (CurrentPanel() is { } panel) ShowSwitches(panel);
    }

    /// <summary>Each switch pair shows the state read back from its owner; of the quality marks only the stored level's.</summary>
    internal static void ShowSwitches(Panel panel)
    {
        if (Sound is { } sound)
        {
            Show(panel.fxOn, panel.fxOff, !sound.IsSFXMute());
            Show(panel.musicOn, panel.musicOff, !sound.IsMusicMute());
        }
        if (Narrator is { } narrator) Show(panel.voOn, panel.voOff, !narrator.IsVOMuted());
        var quality = QualityConfig.CustomDeviceLevel;
        panel.qualityLow?.SetActive(quality == QualityConfig.DeviceLevel.Low);
        panel.qualityMedium?.SetActive(quality == QualityConfig.DeviceLevel.Medium);
        panel.qualityHigh?.SetActive(quality == QualityConfig.DeviceLevel.High);
    }

    private static void Show(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private static MasterSoundManager? Sound => MasterSoundManager.Instance;

    private static V7LAAudiosManager? Narrator =>
        QuorManager.IsInstanceValid && QuorManager.Instance is { } manager && manager.v7LAAudiosManager.IsAlive() ? manager.v7LAAudiosManager : null;

    /// <summary>The pop-up's template content: both panels (the default one plain), the switches and the buttons.</summary>
    public static void Build(SceneObject root)
    {
        var panelImage = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panelImage, new Vector2(900, 1120), new Vector2(0, 60));
        var holder = panelImage.SceneObject;
        var logic = root.Add<OptionsWindowLogic>();
        var view = root.Add<OptionsWindowConfigurator>();
        WindowViews.Text(holder, "Title", "options_title", 72, new Vector2(0, 470), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(375, 485), 110, logic.ExitButton);

        var android = RectTransform.Create("Android Panel", holder.Transform);
        android.StretchToParent();
        var panel = new Panel { panelPlatform = PLATFORM };
        (panel.fxOn, panel.fxOff) = Switch(android.SceneObject, "Effects", "options_effects", 320, logic.ToggleFX);
        (panel.musicOn, panel.musicOff) = Switch(android.SceneObject, "Music", "options_music", 175, logic.ToggleMusic);
        (panel.voOn, panel.voOff) = Switch(android.SceneObject, "Voice", "options_voice", 30, logic.ToogleVO);
        WindowViews.Text(android.SceneObject, "Quality", "options_quality", 50, new Vector2(0, -95), 800);
        panel.qualityLow = QualityButton(android.SceneObject, "Low", "options_quality_low", -270, () => logic.ToggleQuality(1));
        panel.qualityMedium = QualityButton(android.SceneObject, "Medium", "options_quality_medium", 0, () => logic.ToggleQuality(2));
        panel.qualityHigh = QualityButton(android.SceneObject, "High", "options_quality_high", 270, () => logic.ToggleQuality(3));
        WindowViews.Button(android.SceneObject, "How To Play", "options_how_to_play", new Vector2(-205, -370), new Vector2(390, 115), "Purple", logic.HowToPlay);
        WindowViews.Button(android.SceneObject, "About", "options_about", new Vector2(205, -370), new Vector2(390, 115), "Purple", logic.OpenAboutPopup);
        logic.panelsForPlatforms = new[] { panel };
        view.androidPanel = android.SceneObject;

        // Shown only outside the Android context: the same buttons without the switches.
        var plain = RectTransform.Create("Default Panel", holder.Transform);
        plain.StretchToParent();
        WindowViews.Button(plain.SceneObject, "How To Play", "options_how_to_play", new Vector2(0, 120), new Vector2(520, 140), "Purple", logic.HowToPlay);
        WindowViews.Button(plain.SceneObject, "About", "options_about", new Vector2(0, -80), new Vector2(520, 140), "Purple", logic.OpenAboutPopup);
        plain.SceneObject.SetActive(false);
        view.defaultPanel = plain.SceneObject;
    }

    /// <summary>A switch row: its name on the left, a button on the right whose two faces show on and off.</summary>
    internal static (SceneObject On, SceneObject Off) Switch(SceneObject parent, string name, string key, float y, Action toggle)
    {
        var label = WindowViews.Text(parent, name + " Label", key, 54, new Vector2(-150, y), 460);
        label.Alignment = Quor.Engine.Text.TextAnchor.MiddleLeft;
        var frame = WindowViews.Sliced(name + " Switch", parent, "Sprites/UI/Frame", new Vector2(250, y), new Vector2(280, 120));
        var button = frame.Add<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(toggle);
        frame.Add<ButtonClickSound>().button = button;
        var on = Face(frame.SceneObject, "On", "options_on", "Green");
        var off = Face(frame.SceneObject, "Off", "options_off", "Grey");
        return (on, off);
    }

    private static SceneObject Face(SceneObject parent, string name, string key, string color)
    {
        var face = WindowViews.Sliced(name, parent, Art.GameArt.ButtonPath(color), Vector2.Zero, new Vector2(250, 96));
        face.RaycastTarget = false;
        WindowViews.Text(face.SceneObject, "Label", key, 44, Vector2.Zero, 240);
        return face.SceneObject;
    }

    /// <summary>A quality button with the check mark that shows the stored level.</summary>
    internal static SceneObject QualityButton(SceneObject parent, string name, string key, float x, Action choose, float y = -200)
    {
        var button = WindowViews.Button(parent, "Quality " + name, key, new Vector2(x, y), new Vector2(250, 110), "Blue", choose);
        return WindowViews.Icon(button.SceneObject, "Selected", "Check", new Vector2(100, 40), 64).SceneObject;
    }
}
