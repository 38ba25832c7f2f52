using System.Collections;
using System.Globalization;
using Core.Json;
using Core.Json.Levels;
using Core.Json.Missions;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Missions;
using QuorCasual.RewardsSystem;
using QuorCasual.UI;
using QuorCasual.Utils;
using SaveGame;

namespace QuorCasual.UI.Album;

/// <summary>How a card shows its character; the missions' album states map onto these three.</summary>
public enum IconState { unlocked = 0, locked = 1, unknown = 2 }

/// <summary>The visual states of a card, each with its own part of the card.</summary>
public enum IconAnimationState { UNKNOWN = 0, LOCKED = 1, UNLOCKED = 2, MAX_LEVEL = 3 }

/// <summary>One visual state of a card and the part that shows it.</summary>
public sealed class CharacterAnimationStateConfig
{
    public IconAnimationState state;
    public AlbumCharacterItemStateConfigurator? characterItemState;
}

/// <summary>The album's data of one character, read from the missions manager when the album sets itself up.</summary>
public sealed class AlbumCharacterData
{
    public string name = "";
    public string nameToShow = "";
    public string chapter = "";
    public string textForActivate = "";
    public IconState iconState = IconState.locked;
    public int level;
    public int currentXP;
    public int totalXP;
    public bool isMaxLevel;
    public List<List<Reward>> rewardsPerLevel = new();
    public AlbumCharacterItem? albumCharacterItem;

    public static IconState IconStateOf(CharacterAlbumState state) => state switch
    {
        CharacterAlbumState.LOCKED => IconState.locked,
        CharacterAlbumState.UNLOCKED => IconState.unlocked,
        _ => IconState.unknown,
    };

    /// <summary>The record of a mission character of a chapter, as the album shows it now.</summary>
    public static AlbumCharacterData Of(CharacterMission character, string chapter, MissionsManager? missions) => new()
    {
        name = character.albumCharacterKey,
        nameToShow = character.characterName,
        chapter = chapter,
        textForActivate = character.activationText,
        iconState = IconStateOf(character.GetAlbumState()),
        level = character.GetLevel(),
        currentXP = character.GetCurrentLevelXP(),
        totalXP = character.GetCurrentLevelTargetXP(),
        isMaxLevel = character.GetIsInMaxLevel(),
        rewardsPerLevel = missions?.GetRewardsPerLevelForCharacter(character.characterName, chapter) ?? new List<List<Reward>>(),
    };
}

/// <summary>
/// The album: one card per mission character, grouped by chapter, each revealing a change of state once. Its
/// cards are laid out at once as placeholders and replaced by the real cards one by one.
/// </summary>
public sealed class AlbumPopupWindowLogic : HalvaneWindowLogic
{
    public const string ALBUM_BUNDLE_KEY = "textures/album/{0}";

    /// <summary>The reward pictures the cards' reward rows choose from by name.</summary>
    public List<Sprite> albumSprite = new();

    /// <summary>Freezes the cards' touches (a tutorial step sets it).</summary>
    public bool DisableCardInteraction { get; set; }

    /// <summary>One chapter of the album.</summary>
    public sealed class AlbumChapterInfo
    {
        public string chapter = "";
        public string keyText = "";
        public string bundle = "";
        public bool isExcluded;
        public List<AlbumCharacterData> albumCharacterDataList = new();
    }

    private static MissionsManager? Missions =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } m ? m : null;

    /// <summary>
    /// The chapters of the missions document in order; a chapter whose album pictures are neither built in nor
    /// downloaded is left out.
    /// </summary>
    public List<AlbumChapterInfo> LoadData()
    {
        var chapters = new List<AlbumChapterInfo>();
        var missions = Missions;
        if (missions == null) return chapters;
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        foreach (var chapter in missions.GetChapterNames())
        {
            var bundle = string.Format(CultureInfo.InvariantCulture, ALBUM_BUNDLE_KEY, chapter.ToLowerInvariant());
            AlbumChapterInfo info;
            if (bundles?.IsAtlasExcluded(bundle) == true) info = new AlbumChapterInfo { chapter = chapter, bundle = "", isExcluded = true };
            else if (Core.Json.Areas.AssetsBundles.Services.IsBundleDownloaded(bundle)) info = new AlbumChapterInfo { chapter = chapter, bundle = bundle };
            else continue;
            foreach (var character in missions.GetCharactersByChapterName(chapter))
                info.albumCharacterDataList.Add(AlbumCharacterData.Of(character, chapter, missions));
            chapters.Add(info);
        }
        return chapters;
    }

    /// <summary>The info button: how missions work.</summary>
    public void ShowInfo() => WindowManager.Instance?.NavigateTo(WindowId.MissionCyclePopup, null, NavigationActionPriority.ExecuteWhenReady);

    public void BackButton() => WindowManager.Instance?.Back(true, NavigationActionPriority.ExecuteIfReady);

    /// <summary>The album's logic while it is open.</summary>
    public static AlbumPopupWindowLogic? Active =>
        WindowManager.IsInstanceValid ? WindowManager.Instance?.GetActiveWindow(WindowId.AlbumPopup)?.WindowLogic as AlbumPopupWindowLogic : null;
}

/// <summary>
/// Builds the album's cards: the layout placeholders at once when the window sets up, then, from the next frame,
/// one card every <see cref="timeBetweenCards"/> seconds in the placeholders' places.
/// </summary>
public sealed class AlbumPopupWindowConfigurator : WindowViewConfigurator
{
    public const string PLACEHOLDER_TEMPLATE = "AlbumCharacterItemLayoutPlaceholder";

    public ObjectTemplate? characterGO;
    public ObjectTemplate? characterEventGO;
    public Button? backButton;
    public RectTransform? chapterContent;
    public float timeBetweenCards = 0.08f;

    public List<AlbumPopupWindowLogic.AlbumChapterInfo> albumChapterInfoList = new();
    public List<SceneObject> placeholders = new();
    public bool isConfigured;
    public bool isLaunched;

    /// <summary>Every card of the album exists.</summary>
    public static event Action? OnConfigured;

    public override void StaticConfigure()
    {
        // The album is built afresh at each showing so its cards tell the state of that moment.
        ClearContent();
        albumChapterInfoList = Get<AlbumPopupWindowLogic>()?.LoadData() ?? new List<AlbumPopupWindowLogic.AlbumChapterInfo>();
        var template = ResourceLibrary.LoadTemplate(PLACEHOLDER_TEMPLATE);
        if (chapterContent != null && template != null)
        {
            foreach (var chapter in albumChapterInfoList)
                foreach (var _ in chapter.albumCharacterDataList)
                {
                    var placeholder = World.Current.Instantiate(template, chapterContent.Transform);
                    placeholder.Name = PLACEHOLDER_TEMPLATE;
                    placeholders.Add(placeholder);
                }
        }
        isConfigured = true;
        isLaunched = false;
    }

    private void ClearContent()
    {
        StopAllRoutines();
        placeholders.Clear();
        if (chapterContent == null) return;
        for (var i = chapterContent.Transform.ChildCount - 1; i >= 0; i--) World.Current.DestroyImmediate(chapterContent.Transform.GetChild(i).Owner);
    }

    protected override void OnUpdate()
    {
        if (!isConfigured || isLaunched) return;
        isLaunched = true;
        StartRoutine(InitPopup());
    }

    private IEnumerator InitPopup()
    {
        foreach (var chapter in albumChapterInfoList)
        {
            var isEvent = LevelDataController.GetAbstractChapter(chapter.chapter) is EventChapter;
            foreach (var data in chapter.albumCharacterDataList)
            {
                yield return Wait.Seconds(timeBetweenCards);
                var index = -1;
                if (placeholders.Count > 0)
                {
                    var placeholder = placeholders[0];
                    placeholders.RemoveAt(0);
                    index = placeholder.GetSiblingIndex();
                    World.Current.DestroyImmediate(placeholder);
                }
                var template = isEvent ? characterEventGO : characterGO;
                if (template == null || chapterContent == null) continue;
                var card = World.Current.Instantiate(template, chapterContent.Transform);
                if (index >= 0) card.SetSiblingIndex(index);
                if (card.Get<AlbumCharacterItem>() is not { } item) continue;
                item.InitComponent(data, template);
                data.albumCharacterItem = item;
            }
        }
        OnConfigured?.Invoke();
    }
}

/// <summary>
/// One character's card. Once bound it loads the character's picture, writes its title and chooses its state,
/// playing the change from the state last seen once (remembered in the save game). A tap on an unlocked card
/// opens the character's details; a press on a locked or unknown one shows a tooltip (how to meet the character) while held and for a moment after.
/// </summary>
public class AlbumCharacterItem : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string LOCALIZATION_NAME = "album_character_card_header_{0}";
    public const string ALBUM_DETAIL_ITEM_PREFIX = "AlbumDetailItem_x";
    public const string ClickAudioEvent = "UI_Button_click";
    public const string ErrorAudioEvent = "UI_Error";
    public const string COIN_PREFIX = "Quor_Album_Coin_";
    public const string COMING_SOON_KEY = "comming_soon_new_update";

    /// <summary>How long, in seconds, a locked or unknown card's tooltip stays up at least.</summary>
    public const float TOOLTIP_SECONDS = 2.5f;

    public Label? characterNameText;
    public Label? characterNameTextNonRomanic;
    public Button? button;
    public Quor.Engine.Animation.Animator? animator;
    public List<CharacterAnimationStateConfig> animationStates = new();
    public LocalizeNonRomanicSelector? tooltipText;
    public Quor.Engine.Animation.Animator? tooltipAnimator;

    public AlbumCharacterData? characterData;
    public Sprite? characterSprite;
    public Sprite? coin;
    public Audio.ButtonClickSound? btnSound;
    public string bundle = "";
    public string characterName = "";
    public bool isBundleExcluded;
    public ObjectTemplate? originalTransform;
    public AlbumPopupWindowLogic? albumPopupWindowLogic;
    public bool isConfigured;
    public bool isLaunched;
    private float tooltipShownAt;
    private Routine? hideTooltip;

    /// <summary>The triggers fired so far, oldest first (what the card played).</summary>
    public List<string> firedTriggers = new();

    private static MissionsManager? Missions =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.missionsManager is { IsDestroyed: false } m ? m : null;

    /// <summary>Binds the card to its record; the pictures load from the next frame. Answers the card's bundle name.</summary>
    public string InitComponent(AlbumCharacterData data, ObjectTemplate? original)
    {
        characterData = data;
        originalTransform = original;
        btnSound = Get<Audio.ButtonClickSound>();
        bundle = string.Format(CultureInfo.InvariantCulture, AlbumPopupWindowLogic.ALBUM_BUNDLE_KEY, data.chapter.ToLowerInvariant());
        characterName = QuorManager.CHARACTER_PREFIX + data.name;
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        isBundleExcluded = bundles?.IsAtlasExcluded(bundle) == true;
        if (isBundleExcluded) bundle = "";
        albumPopupWindowLogic = AlbumPopupWindowLogic.Active;
        isConfigured = true;
        return bundle;
    }

    protected override void OnUpdate()
    {
        if (!isConfigured || isLaunched) return;
        isLaunched = true;
        StartRoutine(LoadCharacter());
    }

    private IEnumerator LoadCharacter()
    {
        if (isBundleExcluded) characterSprite = ResourceLibrary.Load<Sprite>(characterName);
        else if (!string.IsNullOrEmpty(bundle) && HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils)
        {
            var done = false;
            utils.GetAssetFromBundleAsync<Texture>(bundle, characterName, t =>
            {
                if (t != null) characterSprite = Sprite.FromTexture(t, name: characterName);
                done = true;
            });
            while (!done) yield return null;
        }
        foreach (var config in animationStates) config.characterItemState?.SetCharacter(characterSprite);
        var title = WindowViewsText.Translate(string.Format(CultureInfo.InvariantCulture, LOCALIZATION_NAME, characterData?.name.ToLowerInvariant()));
        var latin = LocalizedTexts.IsRomanic();
        var shown = latin ? characterNameText : characterNameTextNonRomanic;
        var hidden = latin ? characterNameTextNonRomanic : characterNameText;
        if (shown != null) shown.Text = title;
        hidden?.SceneObject.SetActive(false);
        CustomLoadCharacter();
        ManageInitAnimation();
    }

    /// <summary>What a kind of card adds at the end of loading; nothing for the plain card.</summary>
    public virtual void CustomLoadCharacter() { }

    /// <summary>Chooses the card's state by the character's album state and what the player saw last.</summary>
    public void ManageInitAnimation()
    {
        if (characterData is not { } data || Missions is not { } missions) return;
        if (missions.GetCharacter(data.chapter, data.nameToShow) is not { } character) return;
        switch (data.iconState)
        {
            case IconState.unknown:
                Unknown();
                break;
            case IconState.locked when character.GetShowedLockedInAlbum():
                Locked();
                break;
            case IconState.locked:
                ChangeToLocked();
                missions.SetCharacterAsShowedLockedInAlbum(data.chapter, data.nameToShow);
                break;
            case IconState.unlocked when character.GetShowedUnlockedInAlbum():
                Unlocked();
                break;
            case IconState.unlocked:
                ChangeToUnlocked();
                missions.SetCharacterAsShowedUnlockedInAlbum(data.chapter, data.nameToShow);
                break;
        }
    }

    private void Fire(string trigger)
    {
        firedTriggers.Add(trigger);
        animator?.SetTrigger(trigger);
    }

    private void Unknown()
    {
        GetCharacterItemState(IconAnimationState.UNLOCKED)?.SetLevelText(characterData?.nameToShow ?? "");
        Fire("Unknown");
    }

    private void Locked() => Fire("Locked");

    private void ChangeToLocked()
    {
        Unknown();
        Fire("Unknown_to_Locked");
        if (btnSound != null) btnSound.soundEvent = ErrorAudioEvent;
    }

    private void Unlocked()
    {
        ConfigureUnlockedState();
        Fire(characterData!.isMaxLevel ? "MaxLevel" : "Unlocked");
    }

    private void ChangeToUnlocked()
    {
        if (!characterData!.isMaxLevel)
        {
            Fire("Locked");
            ConfigureUnlockedState();
            Fire("Locked_to_Unlocked");
        }
        else
        {
            ConfigureUnlockedState();
            Fire("MaxLevel");
        }
        if (btnSound != null) btnSound.soundEvent = ClickAudioEvent;
    }

    /// <summary>The level, the experience bar and text, the coin and the next level's reward row.</summary>
    public void ConfigureUnlockedState()
    {
        if (characterData is not { } data) return;
        var progress = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.currentXP, data.totalXP);
        GetCharacterItemState(IconAnimationState.MAX_LEVEL)?.SetProgressText(progress);
        var unlocked = GetCharacterItemState(IconAnimationState.UNLOCKED);
        unlocked?.SetLevelText(string.Format(CultureInfo.InvariantCulture, WindowViewsText.Translate("level"), data.level));
        unlocked?.SetProgressBar(data.totalXP == 0 ? 0f : (float)data.currentXP / data.totalXP);
        unlocked?.SetProgressText(progress);
        var coinName = COIN_PREFIX + data.name;
        coin = isBundleExcluded || string.IsNullOrEmpty(bundle) ? ResourceLibrary.Load<Sprite>(coinName) : coin;
        if (!isBundleExcluded && !string.IsNullOrEmpty(bundle) && HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils)
            utils.GetAssetFromBundleAsync<Texture>(bundle, coinName, t =>
            {
                if (t == null) return;
                coin = Sprite.FromTexture(t, name: coinName);
                GetCharacterItemState(IconAnimationState.UNLOCKED)?.SetCoin(coin);
            });
        unlocked?.SetCoin(coin);
        ConfigureNextReward(unlocked);
    }

    /// <summary>The reward of the card's next level: the first level index i with i + 1 at or past the card's level.</summary>
    public void ConfigureNextReward(AlbumCharacterItemStateConfigurator? unlocked)
    {
        if (characterData is not { } data || unlocked?.nextRewardTransform is not { } parent) return;
        var index = NextRewardIndex(data.level, data.rewardsPerLevel.Count);
        if (index < 0) return;
        ConfigureReward(data.rewardsPerLevel[index], false, parent);
    }

    /// <summary>The index of the reward list a card of that level shows next; -1 when the character has no such level.</summary>
    public static int NextRewardIndex(int level, int levels)
    {
        for (var i = 0; i < levels; i++)
            if (i + 1 >= level) return i;
        return -1;
    }

    /// <summary>A reward row under the parent, from the row template of that many rewards; none without such a template.</summary>
    public void ConfigureReward(List<Reward> rewards, bool wasOpened, Transform parent)
    {
        var album = albumPopupWindowLogic ?? AlbumPopupWindowLogic.Active;
        var fill = WindowManager.IsInstanceValid && WindowManager.Instance?.CurrentPopup?.WindowId == WindowId.AlbumPopup;
        AlbumDetailItem.Create(rewards, fill ? album?.albumSprite : null, wasOpened, parent, fill);
    }

    /// <summary>The first state part of the card for the state, logged when the card has none.</summary>
    public AlbumCharacterItemStateConfigurator? GetCharacterItemState(IconAnimationState state)
    {
        if (animationStates.Count == 0)
        {
            Debug.LogError("[AlbumCharacterItem] Wrong animation states configuration. Empty list");
            return null;
        }
        foreach (var config in animationStates)
            if (config.state == state) return config.characterItemState;
        Debug.LogError("[AlbumCharacterItem] Wrong animation states configuration. Not found state = " + state);
        return null;
    }

    private bool StateShown(IconAnimationState state) => GetCharacterItemState(state)?.SceneObject.ActiveSelf == true;

    private bool Frozen => (albumPopupWindowLogic ?? AlbumPopupWindowLogic.Active)?.DisableCardInteraction == true;

    /// <summary>A tap on an unlocked card opens the character's details.</summary>
    public void OnTap()
    {
        if (Frozen || characterData == null) return;
        if (!StateShown(IconAnimationState.UNLOCKED) && !StateShown(IconAnimationState.MAX_LEVEL)) return;
        WindowManager.Instance?.NavigateTo(WindowId.CharacterDetailPopup, new WindowViewConfiguration(new List<object?> { characterData, coin }), NavigationActionPriority.ExecuteWhenReady);
    }

    /// <summary>A press on an unknown or locked card shows why it is closed.</summary>
    public void OnPress()
    {
        if (Frozen) return;
        if (StateShown(IconAnimationState.UNKNOWN)) ShowTooltip(WindowViewsText.Translate(COMING_SOON_KEY));
        else if (StateShown(IconAnimationState.LOCKED)) ShowTooltip(WindowViewsText.Translate(characterData?.textForActivate ?? ""));
    }

    /// <summary>A release hides the tooltip once it has been up <see cref="TOOLTIP_SECONDS"/>, so a quick tap can be read too.</summary>
    public void OnRelease()
    {
        if (Frozen) return;
        if (!StateShown(IconAnimationState.UNKNOWN) && !StateShown(IconAnimationState.LOCKED)) return;
        if (hideTooltip != null) StopRoutine(hideTooltip);
        hideTooltip = StartRoutine(HideTooltipLater());
    }

    private IEnumerator HideTooltipLater()
    {
        while (GameTime.Unscaled - tooltipShownAt < TOOLTIP_SECONDS) yield return null;
        hideTooltip = null;
        SetTooltip(false);
    }

    private void ShowTooltip(string text)
    {
        if (hideTooltip != null) StopRoutine(hideTooltip);
        hideTooltip = null;
        tooltipShownAt = GameTime.Unscaled;
        if (tooltipText != null) tooltipText.text = text;
        SetTooltip(true);
    }

    private void SetTooltip(bool show)
    {
        tooltipAnimator?.SetBool("Show", show);
        tooltipAnimator?.SetBool("Hide", !show);
    }

    public void OnPointerDown(PointerEventData data) => OnPress();

    public void OnPointerUp(PointerEventData data) => OnRelease();
}

/// <summary>A card of an event chapter: while that event runs, it offers a way into the event instead of its progress.</summary>
public sealed class EventAlbumCharacterItem : AlbumCharacterItem
{
    public SceneObject? playEventButton;

    public override void CustomLoadCharacter()
    {
        var active = IsActiveEventChapter(characterData?.chapter);
        playEventButton?.SetActive(active);
        if (!active) return;
        foreach (var config in animationStates) config.characterItemState?.DisableProgressInfo();
    }

    public static bool IsActiveEventChapter(string? chapter) =>
        !string.IsNullOrEmpty(chapter) && LevelDataController.GetAbstractChapter(chapter) is EventChapter
        && chapter == Events.EventsController.CurrentEventChapterName && Events.EventsController.IsEventActiveForAlbum;

    /// <summary>The card's play button: inside the event only closes the album; otherwise by the card's state.</summary>
    public void GoToEvent()
    {
        var windows = WindowManager.Instance;
        if (!string.IsNullOrEmpty(Events.EventsController.CurrentEventChapterName) && Events.EventsController.InEvent
            && World.Current.Scenes.ActiveScene.Name == QuorManager.EVENT_SCENE)
        {
            windows?.ClosePopup(WindowId.AlbumPopup, NavigationActionPriority.ExecuteWhenReady);
            return;
        }
        var character = characterData is { } data && QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager?.GetCharacter(data.chapter, data.nameToShow) : null;
        if (character == null)
        {
            Events.EventsController.GoToEventScene();
            return;
        }
        switch (characterData!.iconState)
        {
            case IconState.locked: windows?.NavigateTo(WindowId.EventCharacterLockedPopup, null, NavigationActionPriority.ExecuteWhenReady); break;
            case IconState.unlocked: windows?.NavigateTo(WindowId.EventCharacterLevelupPopup, null, NavigationActionPriority.ExecuteWhenReady); break;
            default: Events.EventsController.GoToEventScene(); break;
        }
    }
}

/// <summary>A row of reward pictures: chests closed or opened, characters as small cards, the rest by name.</summary>
public sealed class AlbumDetailItem : Component
{
    public const string OPEN_POSTFIX = "_open";
    public const string CLOSE_POSTFIX = "_close";
    public const string ALBUM_PREFIX = "Quor_Album_Reward_";
    public const string ALBUM_DETAIL_CHARACTER = "AlbumDetailItem_Character";

    public List<Image> containers = new();
    public List<Sprite> albumSprite = new();
    public bool wasOpened;

    /// <summary>
    /// Makes the row of that many rewards from its template under the parent, copying the template's placement,
    /// and fills it when asked; logged and nothing made without a template of that size.
    /// </summary>
    public static AlbumDetailItem? Create(List<Reward> rewards, List<Sprite>? sprites, bool wasOpened, Transform parent, bool fill = true)
    {
        var name = AlbumCharacterItem.ALBUM_DETAIL_ITEM_PREFIX + rewards.Count.ToString(CultureInfo.InvariantCulture);
        if (ResourceLibrary.LoadTemplate(name) is not { } template)
        {
            Debug.LogError("No existe AlbumDetailItem con la cantidad de items de" + rewards.Count.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var row = World.Current.Instantiate(template, parent);
        var item = row.Get<AlbumDetailItem>();
        if (fill) item?.InitComponent(rewards, sprites, wasOpened);
        return item;
    }

    public void InitComponent(List<Reward> rewards, List<Sprite>? sprites, bool opened)
    {
        if (sprites != null) albumSprite = sprites;
        wasOpened = opened;
        if (rewards.Count > containers.Count) Debug.LogError("Hay más recompensas que containers");
        var count = Math.Min(rewards.Count, containers.Count);
        for (var i = 0; i < count; i++)
        {
            var reward = rewards[i];
            reward.name ??= "";
            var container = containers[i];
            switch (reward.family)
            {
                case "Chest":
                    var box = QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController?.GetBox(reward.name ?? "") : null;
                    var chestImage = ALBUM_PREFIX + (box?.prefabName ?? reward.name) + (wasOpened ? OPEN_POSTFIX : CLOSE_POSTFIX) + ".png";
                    if (SpriteNamed(chestImage) is { } chest) container.Sprite = chest;
                    else Debug.LogError("Error loading reward image. Doesn't exist: " + chestImage);
                    break;
                case "Character":
                    SetCharacter(reward, container);
                    break;
                default:
                    if (SpriteNamed(ALBUM_PREFIX + reward.name + ".png") is { } picture) container.Sprite = picture;
                    break;
            }
        }
    }

    /// <summary>A picture of the list by name, ".png" ignored on both sides.</summary>
    public Sprite? SpriteNamed(string name)
    {
        var wanted = Plain(name);
        foreach (var sprite in albumSprite)
            if (Plain(sprite.Name) == wanted) return sprite;
        return null;
    }

    private static string Plain(string name) => name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;

    private void SetCharacter(Reward reward, Image container)
    {
        container.Enabled = false;
        var portraitName = QuorManager.CHARACTER_PREFIX + reward.name;
        var bundle = string.Format(CultureInfo.InvariantCulture, AlbumPopupWindowLogic.ALBUM_BUNDLE_KEY, (reward.chapterName ?? "").ToLowerInvariant());
        var bundles = QuorManager.IsInstanceValid ? QuorManager.Instance?.configuration?.assetBundles : null;
        if (bundles?.IsAtlasExcluded(bundle) == true) AddCharacterCard(ResourceLibrary.Load<Sprite>(portraitName), container, reward.name ?? "");
        else if (HalvaneUtils.IsInstanceValid && HalvaneUtils.Instance is { } utils)
        {
            var opened = wasOpened;
            utils.GetAssetFromBundleAsync<Texture>(bundle, portraitName, t =>
            {
                if (t == null || !container.IsAlive())
                {
                    Debug.LogError("No se ha podido cargar el portrait de " + reward.name);
                    return;
                }
                AddCharacterCard(Sprite.FromTexture(t, name: portraitName), container, reward.name ?? "", opened);
            });
        }
    }

    private void AddCharacterCard(Sprite? portrait, Image container, string name, bool? opened = null)
    {
        if (portrait == null)
        {
            Debug.LogError("No se ha podido cargar el portrait de " + name);
            return;
        }
        if (ResourceLibrary.LoadTemplate(ALBUM_DETAIL_CHARACTER) is not { } template) return;
        var card = World.Current.Instantiate(template, container.Transform);
        card.Get<AlbumDetailCharacterItem>()?.InitComponent(portrait, opened ?? wasOpened);
    }
}

/// <summary>A character given as a reward, as a small card in a reward row: shown open once the reward was won.</summary>
public sealed class AlbumDetailCharacterItem : Component
{
    public SceneObject? lockedGo;
    public SceneObject? unLockedGo;
    public Image? portrait;

    public void InitComponent(Sprite? picture, bool isUnlocked)
    {
        if (unLockedGo == null) Debug.LogError("[AlbumDetailCharacterItem] Not configured unlocked");
        else unLockedGo.SetActive(isUnlocked);
        if (lockedGo == null) Debug.LogError("[AlbumDetailCharacterItem] Not configured locked");
        else lockedGo.SetActive(!isUnlocked);
        if (portrait == null) Debug.LogError("[AlbumDetailCharacterItem] Not configured portrait");
        else portrait.Sprite = picture;
    }
}

/// <summary>Translations for the album's code-written texts.</summary>
internal static class WindowViewsText
{
    public static string Translate(string key) => string.IsNullOrEmpty(key) ? "" : Windows.WindowViews.Translate(key);
}
