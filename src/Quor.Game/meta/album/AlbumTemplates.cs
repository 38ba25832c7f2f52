/*
 * Builds the album's objects in code and puts them into the resource library by name, so that they
 * can be asked for like loaded assets. Install is the entry point: it registers the placeholder,
 * the reward rows, the character reward and the character pictures, then gives BuildAlbum to the
 * window catalogue. BuildAlbum lays out the pop-up and hands its view two card templates, both
 * made by the same generic card builder. The card and tooltip animator controllers are created on
 * first use and then shared by the cards. State parts are found by name, so their object names
 * have to match the IconAnimationState names.
 */
using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Text;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Art;
using QuorCasual.UI.Windows;

namespace QuorCasual.UI.Album;

/// <summary>
/// The one place where the album's templates and pictures are made: the album pop-up (a scrolling grid of cards
/// with the info and back buttons), the card with its four state parts, tooltip and state animations, the layout
/// placeholder, the reward rows of one to three rewards, the character reward card, and the album's named
/// pictures of the shipped mission characters (card picture, coin) and rewards.
/// </summary>
public static class AlbumTemplates
{
    public const float CARD_WIDTH = 400f;
    public const float CARD_HEIGHT = 540f;
    /// <summary>
    /// Install registers one row template for each size from 1 up to this number; a larger row has
    /// no template registered here.
    /// </summary>
    public const int MAX_ROW_SIZE = 3;
    /// <summary>
    /// Side of one reward slot; a row adds a gap of 10, so slots repeat every 88 units.
    /// </summary>
    public const float REWARD_SIZE = 78f;

    /// <summary>The shipped mission characters: character id, album key and painted robot look.</summary>
    public static readonly IReadOnlyList<(string Id, string Key, string Look)> Characters = new[]
    {
        ("Sovri", "Sovri", "Sovri"),
        ("Vorbul", "Vorbul", "Vorbul"),
        ("TavrikGesmet", "TavrikGesmet_Old", "TavrikGesmet"),
        ("Ilvara", "IlvaraTessaru", "Ilvara"),
    };

    /// <summary>Reward pictures by reward name (currencies and power-ups) and by chest prefab (opened and closed).</summary>
    private static readonly (string Name, string Path)[] rewardPictures =
    {
        ("MemoryDiscs", GameArt.IconPath("Coin")), ("Gems", GameArt.IconPath("Gem")), ("ExtraMoves", GameArt.IconPath("Moves")),
        ("Unlimitedlives", GameArt.IconPath("Heart")), ("Blaster", PowerUpArt.PicturePath("Blaster")), ("Motivator", PowerUpArt.PicturePath("Motivator")),
        ("Saw", PowerUpArt.PicturePath("Saw")), ("Ray", PowerUpArt.PicturePath("Ray")), ("Mekkan", PowerUpArt.PicturePath("Mekkan")),
        ("WoodenChest_close", AlbumArt.CHEST_CLOSED), ("WoodenChest_open", AlbumArt.CHEST_OPEN),
        ("AlloyChest_close", AlbumArt.CHEST_CLOSED), ("AlloyChest_open", AlbumArt.CHEST_OPEN),
        ("Chest_Bronze_close", AlbumArt.CHEST_CLOSED), ("Chest_Bronze_open", AlbumArt.CHEST_OPEN),
    };

    public static readonly Color Ink = new(0.1f, 0.15f, 0.35f);
    private static readonly Color LockedTint = new(0.45f, 0.5f, 0.62f);
    /// <summary>
    /// Dark enough to leave only the outline of the character's picture, which gives the silhouette
    /// of a card not yet known.
    /// </summary>
    private static readonly Color UnknownTint = new(0.05f, 0.07f, 0.14f, 0.92f);

    /// <summary>
    /// Null until the matching property is first read. Cards built later get the same instance, so
    /// a change to a controller's states or parameters reaches them all.
    /// </summary>
    private static AnimatorController? cardController, tooltipController;

    /// <summary>
    /// Library names that already exist are left as they are, so content registered earlier under
    /// an album name wins and a second call adds nothing to the library. The window content is set
    /// again on each call.
    /// </summary>
    public static void Install()
    {
        Register(AlbumPopupWindowConfigurator.PLACEHOLDER_TEMPLATE, BuildPlaceholder);
        for (var size = 1; size <= MAX_ROW_SIZE; size++)
        {
            // The lambda needs its own copy: a for loop has one variable for all its rounds, so
            // without the copy every row would be built with the value left after the loop, 4.
            var n = size;
            Register(AlbumCharacterItem.ALBUM_DETAIL_ITEM_PREFIX + n, root => BuildRewardRow(root, n));
        }
        Register(AlbumDetailItem.ALBUM_DETAIL_CHARACTER, BuildCharacterReward);
        foreach (var (id, key, look) in Characters)
        {
            // The three names of a character can differ. For TavrikGesmet the card picture is
            // stored under the key "TavrikGesmet_Old" but painted from the look "TavrikGesmet";
            // the coin below uses the same key, while its picture is found by the id.
            RegisterPicture(QuorManager.CHARACTER_PREFIX + key, GameArt.RobotPath(look));
            RegisterPicture(AlbumCharacterItem.COIN_PREFIX + key, MissionArt.PicturePath(MissionArt.PREFIX + id));
        }
        WindowCatalogue.SetContent(WindowId.AlbumPopup, BuildAlbum);
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!ResourceLibrary.Exists(path)) ResourceLibrary.Register(path, new ObjectTemplate(path, build));
    }

    /// <summary>A built-in picture under an album name: the painted sprite of the catalogue, found when first asked for.</summary>
    private static void RegisterPicture(string name, string path)
    {
        // Only the album name is tested here. The path is not looked up until the factory runs, so
        // a missing painting goes unnoticed at registration.
        if (!ResourceLibrary.Exists(name)) ResourceLibrary.RegisterFactory(name, () => GameArt.Get(path));
    }

    /// <summary>The reward pictures under their album names, for the album's and the detail pop-up's reward rows.</summary>
    public static List<Sprite> RewardSprites()
    {
        // Each entry becomes a new Sprite over the same texture area, differing only in its name,
        // because several rewards share one picture: all three closed chests use CHEST_CLOSED. A
        // picture that can't be found is left out, so the list may be shorter than the table.
        var list = new List<Sprite>();
        foreach (var (name, path) in rewardPictures)
            if (GameArt.Get(path) is { } s) list.Add(new Sprite(s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit, AlbumDetailItem.ALBUM_PREFIX + name, s.Border));
        return list;
    }

    /// <summary>The album button of a screen with its badge; the click goes to the given action, else straight to the album.</summary>
    public static AlbumUIController AlbumButton(SceneObject parent, Vector2 at, float size, Action? onClick = null)
    {
        // Declared before the button because the click lambda captures it, while the component can
        // be added only once the button exists. The lambda reads the variable at click time, when
        // it has been set.
        AlbumUIController? controller = null;
        var button = WindowViews.IconButton(parent, "Album", "Star", at, size, () =>
        {
            // A given action replaces the direct way to the album, so the caller has to open the
            // album itself if that is wanted.
            if (onClick != null) onClick();
            else controller?.AlbumButtonClick();
        });
        controller = button.Add<AlbumUIController>();
        controller.albumButton = button;
        controller.albumIconTransform = button.Transform;
        // The badge scales with the button: at size 100 it is 55 wide and centred 42 to the right
        // and 42 up, so it overhangs the corner. Its heart picture is only a start and is replaced
        // by the red button face on the next line.
        var badge = WindowViews.Icon(button.SceneObject, "Badge", "Heart", new Vector2(size * 0.42f, size * 0.42f), size * 0.55f);
        badge.Sprite = GameArt.Get(GameArt.ButtonPath("Red"));
        controller.albumNotification = badge.SceneObject;
        controller.albumNotificationText = WindowViews.Written(badge.SceneObject, "Count", size * 0.33f, Vector2.Zero, size * 0.55f);
        badge.SceneObject.SetActive(false);
        return controller;
    }

    // ---- The pop-up ----

    private static void BuildAlbum(SceneObject root)
    {
        // The logic comes first because the info and back buttons below bind to its methods as
        // they are made.
        var logic = root.Add<AlbumPopupWindowLogic>();
        logic.albumSprite = RewardSprites();
        var view = root.Add<AlbumPopupWindowConfigurator>();
        // The window frame must already hold a panel with an Image at this path; without it the
        // pop-up fails here with a null reference.
        var panel = root.FindChild(WindowClips.PanelPath)!.Get<Image>()!;
        FrontEndWindows.PaintPanel(panel, new Vector2(1000, 1640), new Vector2(0, -20));
        var title = WindowViews.Text(panel.SceneObject, "Title", "album_title", 70, new Vector2(0, 730), 700);
        title.Color = WindowViews.TitleColor;
        WindowViews.Button(panel.SceneObject, "Info", "?", new Vector2(400, 730), new Vector2(110, 110), "Purple", logic.ShowInfo, translate: false);

        // The list is stretched over the panel with margins that keep the title (150 at the top)
        // and the back button (190 at the bottom) free. In a panel of 1000 by 1640 that leaves 940
        // by 1300.
        var list = WindowCatalogue.Element<Image>("Scroll View", panel.SceneObject);
        list.Color = new Color(0f, 0f, 0f, 0.18f);
        var lr = list.RectTransform;
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        lr.OffsetMin = new Vector2(30, 190);
        lr.OffsetMax = new Vector2(-30, -150);
        list.Add<Mask>();
        var scroll = list.Add<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", list.Transform);
        // Anchors and pivot lie on the top edge, so the content takes the list's width and grows
        // downwards; the first row stays at the top whatever the number of cards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.Add<GridLayoutGroup>();
        // Two cards fit side by side: the list's 940 less 40 of padding leaves 900, two cards with
        // their gap take 840, and a third would need 1280. A wider card or gap can drop the grid
        // to one column.
        grid.CellSize = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        grid.Spacing = new Vector2(40, 36);
        grid.Padding = new RectOffset(20, 20, 24, 24);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The content starts with no height of its own; the fitter takes it from the grid, and
        // that gives the scroll range. Two rows need 48 + 1080 + 36 = 1164 and fit into 1300,
        // three need 1740 and scroll.
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        view.chapterContent = content;

        view.backButton = WindowViews.AnswerBackKey(WindowViews.Button(panel.SceneObject, "Back", "window_back", new Vector2(0, -720), new Vector2(360, 120), "Blue", logic.BackButton));
        // These templates go straight to the view and not into the library. Both kinds of card
        // share one builder, and the type argument decides which component sits on the root.
        view.characterGO = new ObjectTemplate("AlbumCharacterItem", r => BuildCard<AlbumCharacterItem>(r));
        view.characterEventGO = new ObjectTemplate("EventAlbumCharacterItem", r => BuildCard<EventAlbumCharacterItem>(r));
    }

    /// <summary>
    /// A faint card shape of exactly the card's size, so it takes the same room in a layout. It
    /// ignores taps.
    /// </summary>
    private static void BuildPlaceholder(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        var face = root.Add<Image>();
        face.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        face.Type = ImageType.Sliced;
        face.Color = new Color(1f, 1f, 1f, 0.15f);
        face.RaycastTarget = false;
    }

    // ---- The card ----

    private static void BuildCard<T>(SceneObject root) where T : AlbumCharacterItem, new()
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        var face = root.Add<Image>();
        face.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        face.Type = ImageType.Sliced;
        var button = root.Add<Button>();
        button.TargetGraphic = face;
        var sound = root.Add<Audio.ButtonClickSound>();
        sound.button = button;
        var card = root.Add<T>();
        card.button = button;
        button.OnClick.AddListener(card.OnTap);

        card.characterNameText = WindowViews.Written(root, "Name", 36, new Vector2(0, 232), CARD_WIDTH - 20);
        card.characterNameText.Color = Ink;
        // Both name labels lie on the same spot and would overlap if both showed text. The plain
        // one has rich text off, so markup in its text is not interpreted.
        card.characterNameTextNonRomanic = WindowViews.Written(root, "Name Plain", 36, new Vector2(0, 232), CARD_WIDTH - 20);
        card.characterNameTextNonRomanic.RichText = false;
        card.characterNameTextNonRomanic.Color = Ink;

        // The first two parts are built without progress, so the coin, level and progress fields
        // of their configs stay unassigned here; code that fills a card has to allow for that.
        card.animationStates.Add(State(root, IconAnimationState.UNKNOWN, UnknownTint, progress: false));
        card.animationStates.Add(State(root, IconAnimationState.LOCKED, LockedTint, progress: false));
        card.animationStates.Add(State(root, IconAnimationState.UNLOCKED, Color.White, progress: true));
        card.animationStates.Add(State(root, IconAnimationState.MAX_LEVEL, Color.White, progress: true));

        // Over the card's own picture: the list's mask cuts whatever reaches beyond the cards of its top row.
        var tip = WindowViews.Sliced("Tooltip", root, "Sprites/UI/Panel", new Vector2(0, 90), new Vector2(CARD_WIDTH + 20, 170));
        tip.RaycastTarget = false;
        var selector = tip.Add<LocalizeNonRomanicSelector>();
        selector.romanic = WindowViews.Written(tip.SceneObject, "Text", 28, Vector2.Zero, CARD_WIDTH, 3);
        selector.nonRomanic = WindowViews.Written(tip.SceneObject, "Text Plain", 28, Vector2.Zero, CARD_WIDTH, 3);
        selector.nonRomanic.RichText = false;
        card.tooltipText = selector;
        // This is the scale that the tooltip's Hidden clip holds, so the tooltip is invisible even
        // before its animator has run.
        tip.Transform.LocalScale = Vector3.Zero;
        card.tooltipAnimator = tip.Add<Animator>();
        card.tooltipAnimator.Controller = TooltipController;

        // Only the event card has a button into the event. It starts hidden and is kept on the
        // card, so it can be switched on when it applies.
        if (card is EventAlbumCharacterItem eventCard)
        {
            var play = WindowViews.Button(root, "Play Event", "album_play_event", new Vector2(0, -160), new Vector2(220, 80), "Purple", eventCard.GoToEvent);
            eventCard.playEventButton = play.SceneObject;
            play.SceneObject.SetActive(false);
        }

        // The animator has to sit on the root: the card's clips scale the object they run on and
        // look for the state parts beneath it.
        card.animator = root.Add<Animator>();
        card.animator.Controller = CardController;
    }

    /// <summary>One state part of the card: the character's picture (tinted for the state) and, for the open states, its progress.</summary>
    private static CharacterAnimationStateConfig State(SceneObject card, IconAnimationState state, Color tint, bool progress)
    {
        // The object's name is the enum name, and ShownPart finds the part by it; under any other
        // name the part would never be switched on.
        var part = RectTransform.Create(state.ToString(), card.Transform);
        part.SizeDelta = new Vector2(CARD_WIDTH, CARD_HEIGHT);
        var config = part.SceneObject.Add<AlbumCharacterItemStateConfigurator>();
        var picture = WindowCatalogue.Element<Image>("Character", part.SceneObject);
        picture.RectTransform.SizeDelta = new Vector2(230, 285);
        picture.RectTransform.AnchoredPosition = new Vector2(0, 20);
        picture.PreserveAspect = true;
        picture.Color = tint;
        picture.RaycastTarget = false;
        config.character = picture;
        switch (state)
        {
            case IconAnimationState.UNKNOWN:
                WindowViews.Written(part.SceneObject, "Mark", 120, new Vector2(0, 30), 200).Text = "?";
                break;
            case IconAnimationState.LOCKED:
                WindowViews.Icon(part.SceneObject, "Lock", "Lock", new Vector2(0, -175), 80);
                break;
        }
        if (progress)
        {
            var info = RectTransform.Create("Progress Info", part.Transform);
            config.progressInfoContent = info.SceneObject;
            config.coin = WindowViews.Icon(info.SceneObject, "Coin", "Star", new Vector2(-110, 182), 56);
            var level = info.SceneObject.Add<LocalizeNonRomanicSelector>();
            level.romanic = WindowViews.Written(info.SceneObject, "Level", 32, new Vector2(30, 182), 200);
            level.nonRomanic = WindowViews.Written(info.SceneObject, "Level Plain", 32, new Vector2(30, 182), 200);
            level.nonRomanic.RichText = false;
            level.romanic.Color = level.nonRomanic.Color = Ink;
            config.level = level;
            // Only the unlocked part gets a bar and a place for the next reward. At the top level
            // a star stands there instead, and progressBar and nextRewardTransform stay
            // unassigned.
            if (state == IconAnimationState.UNLOCKED)
            {
                config.progressBar = WindowViews.Bar(info.SceneObject, "Bar", new Vector2(0, -172), new Vector2(300, 30));
                config.progressBar.FillAmount = 0f;
                var holder = RectTransform.Create("Next Reward", info.Transform);
                holder.AnchoredPosition = new Vector2(0, -214);
                config.nextRewardTransform = holder.Transform;
            }
            else WindowViews.Icon(info.SceneObject, "Max", "Star", new Vector2(0, -160), 80);
            // With a bar at -172 the text sits above it at -136; at the top level it moves to
            // -225, below the star at -160.
            config.progressText = WindowViews.Written(info.SceneObject, "Progress", 30, new Vector2(0, state == IconAnimationState.UNLOCKED ? -136 : -225), 300);
            config.progressText.Color = Ink;
        }
        // Parts start hidden, and the card's clips choose the visible one through ShownPart.
        part.SceneObject.SetActive(false);
        return new CharacterAnimationStateConfig { state = state, characterItemState = config };
    }

    /// <summary>Which state part a card shows, 0 to 3 in the order of <see cref="IconAnimationState"/>.</summary>
    private static FloatTrack ShownPart() => new(static (o, v) =>
    {
        // A track value can lie between two keys, so it is rounded to pick one part: 0.4 gives
        // part 0 and 1.2 gives part 1.
        var shown = (IconAnimationState)(int)MathF.Round(v);
        // The parts are all set on every call, so the one shown before goes off as the new one
        // comes on. A value that matches no state hides them all.
        foreach (var s in Enum.GetValues<IconAnimationState>()) o.FindChild(s.ToString())?.SetActive(s == shown);
    });

    private static TransformTrack Pop() => new(TransformChannel.LocalScale);

    /// <summary>
    /// The card's states: one hold per part, and the two one-time reveals: the silhouette turns into the locked
    /// card, the locked card flips open into the unlocked one.
    /// </summary>
    public static AnimatorController CardController => cardController ??= BuildCardController();

    private static AnimatorController BuildCardController()
    {
        var c = new AnimatorController("AlbumCharacterItem");
        var holds = new Dictionary<string, AnimatorState>();
        // A hold is a looping clip with a single key per track. It also sets the scale back to
        // one, because a trigger can cut a reveal short while the card is squeezed flat.
        AnimatorState Hold(string name, IconAnimationState part)
        {
            var s = c.AddState(name, new AnimationClip(name, 1f, loop: true).Add(ShownPart().Key(0f, (int)part)).Add(Pop().Key(0f, Vector3.One)));
            holds[name] = s;
            return s;
        }
        // The default state looks like "Unknown" but gets no trigger, since it is left out of the
        // array below.
        var idle = Hold("Idle", IconAnimationState.UNKNOWN);
        c.BaseLayer.DefaultState = idle;
        var states = new[]
        {
            Hold("Unknown", IconAnimationState.UNKNOWN), Hold("Locked", IconAnimationState.LOCKED),
            Hold("Unlocked", IconAnimationState.UNLOCKED), Hold("MaxLevel", IconAnimationState.MAX_LEVEL),
        };
        // The part changes at 0.4 s, just when the card has no width, so the swap is not seen. The
        // key at 0.39 keeps the old part until then; without it the value would climb from the
        // start and round over to the locked part at about 0.2 s.
        var toLocked = c.AddState("Unknown_to_Locked", new AnimationClip("Unknown_to_Locked", 0.8f)
            .Add(ShownPart().Key(0f, 0f).Key(0.39f, 0f).Key(0.4f, 1f))
            .Add(Pop().Key(0f, Vector3.One).Key(0.4f, new Vector3(0f, 1f, 1f)).Key(0.8f, Vector3.One)));
        // The same swap at 0.5 s, from part 1 to part 2, after which the card overshoots to 1.12
        // and settles at its normal size.
        var toUnlocked = c.AddState("Locked_to_Unlocked", new AnimationClip("Locked_to_Unlocked", 1f)
            .Add(ShownPart().Key(0f, 1f).Key(0.49f, 1f).Key(0.5f, 2f))
            .Add(Pop().Key(0f, Vector3.One).Key(0.5f, new Vector3(0f, 1.1f, 1f)).Key(0.8f, new Vector3(1.12f, 1.12f, 1f)).Key(1f, Vector3.One)));
        // Each reveal ends in the hold of the part it has just shown, at scale one, so the change
        // of state makes no jump.
        toLocked.AddTransition(holds["Locked"]).AtExitTime(1f);
        toUnlocked.AddTransition(holds["Unlocked"]).AtExitTime(1f);
        // The four holds and the two reveals each get a trigger with the state's own name and can
        // be entered from any state. Renaming a state therefore renames the trigger that callers
        // must set.
        foreach (var s in states.Append(toLocked).Append(toUnlocked))
        {
            c.AddParameter(s.Name, AnimatorParameterType.Trigger);
            c.BaseLayer.AddAnyStateTransition(s).When(s.Name);
        }
        return c;
    }

    /// <summary>The tooltip grows in while "Show" holds and shrinks away on "Hide".</summary>
    public static AnimatorController TooltipController => tooltipController ??= BuildTooltipController();

    /// <summary>
    /// The cycle is Hidden, Show, Shown, Hide and back to Hidden. Both parameters are bools and
    /// stay as they were set, so a caller has to clear one when it sets the other; with both true
    /// the tooltip would keep growing and shrinking.
    /// </summary>
    private static AnimatorController BuildTooltipController()
    {
        var c = new AnimatorController("AlbumTooltip");
        c.AddParameter("Show", AnimatorParameterType.Bool);
        c.AddParameter("Hide", AnimatorParameterType.Bool);
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden", 1f, loop: true).Add(Pop().Key(0f, Vector3.Zero)));
        var show = c.AddState("Show", new AnimationClip("Show", 0.18f).Add(Pop().Key(0f, Vector3.Zero).Key(0.14f, new Vector3(1.08f, 1.08f, 1f)).Key(0.18f, Vector3.One)));
        var shown = c.AddState("Shown", new AnimationClip("Shown", 1f, loop: true).Add(Pop().Key(0f, Vector3.One)));
        var hide = c.AddState("Hide", new AnimationClip("Hide", 0.12f).Add(Pop().Key(0f, Vector3.One).Key(0.12f, Vector3.Zero)));
        c.BaseLayer.DefaultState = hidden;
        hidden.AddTransition(show).When("Show");
        show.AddTransition(shown).AtExitTime(1f);
        // "Hide" is heard while the tooltip is still growing, so closing it early need not wait
        // for Shown.
        show.AddTransition(hide).When("Hide");
        shown.AddTransition(hide).When("Hide");
        // Hide leads only to Hidden, so a "Show" set during the shrinking takes effect once that
        // clip has ended.
        hide.AddTransition(hidden).AtExitTime(1f);
        return c;
    }

    // ---- Reward rows ----

    private static void BuildRewardRow(SceneObject root, int size)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(size * (REWARD_SIZE + 10f), REWARD_SIZE);
        var row = root.Add<AlbumDetailItem>();
        for (var i = 0; i < size; i++)
        {
            var container = WindowCatalogue.Element<Image>("Reward " + (i + 1), root);
            container.RectTransform.SizeDelta = new Vector2(REWARD_SIZE, REWARD_SIZE);
            // Slots are centred on the row: three lie at -88, 0 and 88, two at -44 and 44, and a
            // single one at 0.
            container.RectTransform.AnchoredPosition = new Vector2((i - (size - 1) / 2f) * (REWARD_SIZE + 10f), 0);
            container.PreserveAspect = true;
            container.RaycastTarget = false;
            // Slots are added from left to right, so the list index is the slot's place, while the
            // object names count from 1.
            row.containers.Add(container);
        }
    }

    private static void BuildCharacterReward(SceneObject root)
    {
        var rt = root.Add<RectTransform>();
        rt.SizeDelta = new Vector2(REWARD_SIZE, REWARD_SIZE);
        var item = root.Add<AlbumDetailCharacterItem>();
        var frame = root.Add<Image>();
        frame.Sprite = GameArt.Get("Sprites/UI/PanelLight");
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        var portrait = WindowCatalogue.Element<Image>("Portrait", root);
        // The portrait is 66 wide in a frame of 78, which leaves a rim of 6 on each side.
        portrait.RectTransform.SizeDelta = new Vector2(REWARD_SIZE - 12, REWARD_SIZE - 12);
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        item.portrait = portrait;
        // The lock and the check mark lie on the same corner and would cover each other, so the
        // item keeps both objects to let one be shown at a time.
        item.lockedGo = WindowViews.Icon(root, "Locked", "Lock", new Vector2(24, -24), 36).SceneObject;
        item.unLockedGo = WindowViews.Icon(root, "Unlocked", "Check", new Vector2(24, -24), 36).SceneObject;
    }
}
