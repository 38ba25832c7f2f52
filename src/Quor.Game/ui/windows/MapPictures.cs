/*
 * Builds the contents of four map pop-ups and finds the chapter pictures for them. The Build
 * methods take a window root, paint its panel through Panel, then add the logic component before
 * the controls, because the buttons bind to its methods. Where a view has changing content, the
 * created labels and images are stored in its fields to be filled later. ComingSoon and NextPlanet
 * share one table from map or chapter name to background look, and return null for a name that is
 * not in it.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Platform;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.MekkanBay;
using QuorCasual.Utils;
using SaveGame;

namespace QuorCasual.UI.Windows;

/// <summary>
/// The pictures of the map pop-ups. The coming-soon pictures ("textures/comingsoon", kept out of bundles by the
/// configuration) and the next-planet picture are the chapters' painted skies.
/// </summary>
public static class MapPictures
{
    public const string COMING_SOON_BUNDLE = "textures/comingsoon";

    /// <summary>
    /// Both Orvessa maps share the Chapter1 look. A name without an entry gets no built-in picture,
    /// so a new chapter needs a line here.
    /// </summary>
    private static readonly Dictionary<string, string> looks = new()
    {
        [QuorManager.ORVESSA_MAP] = "Chapter1",
        [QuorManager.ORVESSALEVEL0_MAP] = "Chapter1",
        [QuorManager.VELMORAN_MAP] = "Chapter2",
    };

    /// <summary>The built-in coming-soon picture of a map when its bundle is kept out of bundles; none otherwise.</summary>
    public static Sprite? ComingSoon(string map)
    {
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        // With no valid manager or configuration the left side is null, which also differs from
        // true, so the method returns null unless the exclusion is confirmed.
        if (bundles?.IsAtlasExcluded(COMING_SOON_BUNDLE) != true || !looks.TryGetValue(map, out var look)) return null;
        return GameArt.Get(GameArt.BackgroundPath(look));
    }

    /// <summary>The built-in picture announcing a chapter ("Velmoran_nextPlanet").</summary>
    public static Sprite? NextPlanet(string chapter) => looks.TryGetValue(chapter, out var look) ? GameArt.Get(GameArt.BackgroundPath(look)) : null;

    /// <summary>A sprite covering a whole texture, its pivot at the centre.</summary>
    public static Sprite Whole(Texture texture) => new(texture, (0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    // ---- Templates ----

    public static void BuildMapTutorial(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 820));
        var logic = root.Add<MapTutorialPanelWindowLogic>();
        var view = root.Add<MapTutorialViewConfigurator>();
        view.v7laPanelImage = holder.Get<Image>();
        // The narrator is the robot of the other tutorial pop-ups; its lines run up to five lines beside it.
        var narrator = WindowViews.Icon(holder, "Narrator", "Play", new Vector2(-320, 220), 160);
        // If the robot picture cannot be found, the "Play" icon set on creation stays.
        narrator.Sprite = GameArt.Get(GameArt.RobotPath(TutorialPopupTemplates.NARRATOR_LOOK)) ?? narrator.Sprite;
        view.v7laCharacterGameObject = narrator.SceneObject;
        view.tutorialText = WindowViews.Written(holder, "Text", 44, new Vector2(90, 170), 620, 5);
        var second = RectTransform.Create("Secondary", holder.Transform);
        second.AnchoredPosition = new Vector2(0, -100);
        view.secondaryTutorialTextContainer = second.SceneObject;
        view.secondaryTutorialText = WindowViews.Written(second.SceneObject, "Text", 42, Vector2.Zero, 760, 2);
        // Starts hidden; MapTutorialViewConfigurator shows it only when a second, non-empty text
        // is passed.
        second.SceneObject.SetActive(false);
        WindowViews.AnswerBackKey(WindowViews.Button(holder, "Continue", "tutorial_continue", new Vector2(0, -310), new Vector2(420, 130), "Green", logic.Continue));
    }

    public static void BuildMemoryLocked(SceneObject root)
    {
        var holder = Panel(root, new Vector2(880, 760));
        var logic = root.Add<MemoryLockedWindowLogic>();
        // The view is not kept in a variable because it is handed no objects: the texts below are
        // fixed translation keys.
        root.Add<MemoryLockedViewConfigurator>();
        WindowViews.Text(holder, "Title", "memory_locked_title", 66, new Vector2(0, 280), 700).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(365, 305), 110, logic.ExitButton);
        WindowViews.Icon(holder, "Coin", "Coin", new Vector2(0, 90), 190);
        // Replaces the height given by Text. With centred pivots the box runs from 0 down to -220,
        // which is where the 120 high OK button at -280 begins.
        WindowViews.Text(holder, "Text", "memory_locked_text", 44, new Vector2(0, -110), 760).RectTransform.SizeDelta = new Vector2(760, 220);
        WindowViews.Button(holder, "OK", "window_ok", new Vector2(0, -280), new Vector2(360, 120), "Blue", logic.ExitButton);
    }

    public static void BuildNextPlanet(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 1080));
        var logic = root.Add<PlanetUnlockedWindowLogic>();
        var view = root.Add<PlanetUnlockedConfigurator>();
        WindowViews.Text(holder, "Title", "next_planet_title", 56, new Vector2(0, 440), 860).Color = WindowViews.TitleColor;
        // Only the frame is made here; the sprite is left unset for the view to supply.
        view.popupImage = Picture(holder, new Vector2(0, 90), new Vector2(720, 520));
        // Created before the name and set 4 to the right and 6 lower, so that it forms the name's
        // shadow.
        view.planetNameShadow = WindowViews.Written(holder, "Name Shadow", 80, new Vector2(4, -236), 760);
        view.planetNameShadow.Color = new Quor.Engine.Maths.Color(0f, 0f, 0f, 0.6f);
        view.planetName = WindowViews.Written(holder, "Name", 80, new Vector2(0, -230), 760);
        view.planetNameNonRomanic = WindowViews.Written(holder, "Name Plain", 80, new Vector2(0, -230), 760);
        // Both name labels occupy the same place, so the plain one starts hidden to keep them from
        // overlapping.
        view.planetNameNonRomanic.SceneObject.SetActive(false);
        WindowViews.AnswerBackKey(WindowViews.Button(holder, "Go", "next_planet_go", new Vector2(0, -400), new Vector2(440, 140), "Green", logic.NextPlanet));
    }

    public static void BuildComingSoon(SceneObject root)
    {
        var holder = Panel(root, new Vector2(900, 1000));
        var logic = root.Add<ComingSoonWindowLogic>();
        var view = root.Add<ComingSoonPopupViewConfigurator>();
        WindowViews.Text(holder, "Title", "window_coming_soon", 70, new Vector2(0, 400), 760).Color = WindowViews.TitleColor;
        WindowViews.CloseButton(holder, new Vector2(365, 425), 110, logic.ExitButton);
        view.popupImage = Picture(holder, new Vector2(0, 40), new Vector2(720, 560));
        WindowViews.Text(holder, "Text", "coming_soon_text", 44, new Vector2(0, -320), 760);
    }

    /// <summary>
    /// Reuses the panel the window already has instead of creating one. The root must hold an Image
    /// at PanelPath; the ! operators only quiet the compiler and check nothing.
    /// </summary>
    private static SceneObject Panel(SceneObject root, Vector2 size)
    {
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, size, Vector2.Zero);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes an empty picture fitted inside the given size without distortion. It ignores raycasts,
    /// so it does not take presses meant for the window.
    /// </summary>
    private static Image Picture(SceneObject parent, Vector2 at, Vector2 size)
    {
        var image = WindowCatalogue.Element<Image>("Picture", parent);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
