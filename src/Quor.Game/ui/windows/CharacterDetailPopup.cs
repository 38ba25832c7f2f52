using System.Collections;
using System.Globalization;
using Core.Json.Missions;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.Audio;
using QuorCasual.Missions.View;
using QuorCasual.RewardsSystem;
using QuorCasual.UI.Album;
using QuorCasual.UI.Windows;
using QuorCasual.Utils;

namespace QuorCasual.UI.PopUps;

/// <summary>How a level row of the character detail pop-up shows its level.</summary>
public enum CharacterLevelStatus { NONE = 0, LOCKED = 1, UNLOCKED = 2, COMPLETED = 3 }

/// <summary>
/// Character models of the pop-ups: a template from the character's asset bundle, or from the built-in
/// resources when the configuration keeps the character out of bundles. The instance loses "(Clone)" and sits
/// under the pop-up's character reference with the template's own placement.
/// </summary>
public static class CharacterModels
{
    public const string CLONE_SUFFIX = "(Clone)";

    public static bool IsExcluded(string bundle) =>
        QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles?.IsCharacterExcluded(bundle) == true;

    /// <summary>Loads the template (waiting for a bundle) and hands it over; none when it is nowhere.</summary>
    public static IEnumerator Load(string bundle, string bundleName, string builtInName, Action<ObjectTemplate?> done)
    {
        if (!IsExcluded(bundle) && !string.IsNullOrEmpty(bundle))
        {
            if (!HalvaneUtils.IsInstanceValid || HalvaneUtils.Instance is not { } utils)
            {
                done(null);
                yield break;
            }
            ObjectTemplate? loaded = null;
            yield return utils.WaitGetAssetFromBundleAsync<ObjectTemplate>(bundle, bundleName, t => loaded = t);
            done(loaded);
            yield break;
        }
        done(ResourceLibrary.LoadTemplate(builtInName));
    }

    /// <summary>An instance of the template under the parent, keeping the template's local placement.</summary>
    public static SceneObject Place(ObjectTemplate template, Transform? parent)
    {
        var model = World.Current.Instantiate(template, parent);
        if (model.Name.EndsWith(CLONE_SUFFIX, StringComparison.Ordinal)) model.Name = model.Name[..^CLONE_SUFFIX.Length];
        return model;
    }

    /// <summary>The model's first animator among its children (itself included).</summary>
    public static Animator? AnimatorOf(SceneObject? model) => model.IsAlive() ? model!.GetInChildren<Animator>(true) : null;
}

/// <summary>
/// The character detail pop-up: the character's model, its name and one row per level with its rewards,
/// completed, current (with the experience) or locked.
/// </summary>
public sealed class CharacterDetailPopupWindowLogic : HalvaneWindowLogic
{
    public const string ALBUM_DETAIL_ITEM_PREFIX = "AlbumDetailItem_x";

    public Transform? characterReference;
    public Transform? baseReference;
    public RectTransform? basePosition2D;
    public Camera? camera3D;
    public List<Sprite> albumSprite = new();
    public bool isConfigured;
    public bool isLaunched;
    public string bundle = "";
    public string prefabName = "";
    public SceneObject? model;

    public void InstantiateCharacter(string modelBundle, string modelName)
    {
        UpdateCharacterReference();
        // The window stays loaded between openings: a different character replaces the model shown before.
        if (modelName != prefabName || modelBundle != bundle) ClearCharacter();
        bundle = modelBundle;
        prefabName = modelName;
        isConfigured = true;
    }

    /// <summary>No model, none asked for.</summary>
    public void ClearCharacter()
    {
        StopAllRoutines();
        if (model.IsAlive()) World.Current.DestroyImmediate(model!);
        model = null;
        isConfigured = isLaunched = false;
        bundle = prefabName = "";
    }

    /// <summary>Shown without a character's record, the pop-up shows no model either.</summary>
    public override void WindowPreShow(Window window, bool forward)
    {
        base.WindowPreShow(window, forward);
        if (Get<CharacterDetailWindowConfigurator>()?.characterData == null) ClearCharacter();
    }

    /// <summary>The model and its base stand at the height of the layout's anchor (the model is drawn on the canvas itself).</summary>
    public void UpdateCharacterReference()
    {
        if (basePosition2D == null) return;
        var anchor = basePosition2D.Transform.Position;
        if (characterReference != null) characterReference.Position = new System.Numerics.Vector3(characterReference.Position.X, anchor.Y, characterReference.Position.Z);
        if (baseReference != null) baseReference.Position = new System.Numerics.Vector3(baseReference.Position.X, anchor.Y, baseReference.Position.Z);
    }

    protected override void OnUpdate()
    {
        if (!isConfigured || isLaunched) return;
        isLaunched = true;
        StartRoutine(LoadCharacter());
    }

    private IEnumerator LoadCharacter()
    {
        ObjectTemplate? template = null;
        yield return CharacterModels.Load(bundle, prefabName, prefabName, t => template = t);
        if (template == null || characterReference == null) yield break;
        model = CharacterModels.Place(template, characterReference);
    }

    public void ConfigureReward(List<Reward> rewards, bool wasOpened, Transform parent) => AlbumDetailItem.Create(rewards, albumSprite, wasOpened, parent);

    public List<List<Reward>>? GetRewardsPerLevel(string characterName, string chapter) =>
        QuorManager.IsInstanceValid ? QuorManager.Instance?.missionsManager?.GetRewardsPerLevelForCharacter(characterName, chapter) : null;
}

/// <summary>Fills the detail pop-up from the album's record of the character and its coin.</summary>
public sealed class CharacterDetailWindowConfigurator : WindowViewConfigurator
{
    public const string BUNDLE_PREFIX = "characters/";
    public const string PREFAB_POSTFIX = "-CharacterPopUpDetail";
    public const string HEADER_TEXT_PREFIX = "album_character_card_header_";

    public LocalizeNonRomanicSelector? characterNameSelector;
    public CharacterDetailLevelSlot[] characterLevelsSlots = Array.Empty<CharacterDetailLevelSlot>();
    public AlbumCharacterData? characterData;
    public Sprite? coinSprite;

    /// <summary>Every showing starts empty: a showing without the character's record shows nothing of the last one.</summary>
    public override void StaticConfigure()
    {
        characterData = null;
        coinSprite = null;
        foreach (var slot in characterLevelsSlots) slot.SceneObject.SetActive(false);
        if (characterNameSelector != null) characterNameSelector.text = "";
    }

    public override void DynamicConfigure(WindowViewConfiguration configuration)
    {
        var parameters = configuration.parameters;
        characterData = parameters is { Count: > 0 } ? parameters[0] as AlbumCharacterData : null;
        coinSprite = parameters is { Count: > 1 } ? parameters[1] as Sprite : null;
        if (characterData != null) Configure(characterData);
    }

    private void Configure(AlbumCharacterData data)
    {
        Get<CharacterDetailPopupWindowLogic>()?.InstantiateCharacter(BUNDLE_PREFIX + data.name.ToLowerInvariant(), data.name + PREFAB_POSTFIX);
        if (characterNameSelector != null) characterNameSelector.text = WindowViews.Translate(HEADER_TEXT_PREFIX + data.name.ToLowerInvariant());
        for (var i = 0; i < characterLevelsSlots.Length; i++)
        {
            var slot = characterLevelsSlots[i];
            if (i >= data.rewardsPerLevel.Count)
            {
                slot.SceneObject.SetActive(false);
                continue;
            }
            slot.SceneObject.SetActive(true);
            var status = RowStatus(i, data.level, data.isMaxLevel);
            if (status == CharacterLevelStatus.UNLOCKED) slot.Configure(status, i + 1, data.rewardsPerLevel[i], coinSprite, data.currentXP, data.totalXP);
            else slot.Configure(status, i + 1, data.rewardsPerLevel[i], null, -1, -1);
        }
    }

    /// <summary>Row i (from 0) of a character at that level (from 1): done below it (every row at the maximum), current at it, locked above.</summary>
    public static CharacterLevelStatus RowStatus(int row, int level, bool isMaxLevel)
    {
        if (isMaxLevel || row < level - 1) return CharacterLevelStatus.COMPLETED;
        return row + 1 == level ? CharacterLevelStatus.UNLOCKED : CharacterLevelStatus.LOCKED;
    }
}

/// <summary>One level row of the character detail pop-up: the item of its state, the others hidden.</summary>
public sealed class CharacterDetailLevelSlot : Component
{
    public CharacterDetailLevelSlotItem? lockedItem;
    public CharacterDetailLevelSlotItem? unlockedItem;
    public CharacterDetailLevelSlotItem? completedItem;

    public void Configure(CharacterLevelStatus status, int levelNumber, List<Reward> rewards, Sprite? characterPortrait, int currentXP, int targetXP)
    {
        lockedItem?.SceneObject.SetActive(false);
        unlockedItem?.SceneObject.SetActive(false);
        completedItem?.SceneObject.SetActive(false);
        var item = status switch
        {
            CharacterLevelStatus.COMPLETED => completedItem,
            CharacterLevelStatus.UNLOCKED => unlockedItem,
            CharacterLevelStatus.LOCKED => lockedItem,
            _ => null,
        };
        if (item == null) return;
        item.SceneObject.SetActive(true);
        item.Configure(levelNumber, rewards, status == CharacterLevelStatus.COMPLETED, characterPortrait, currentXP, targetXP);
    }
}

/// <summary>What one state of a level row shows: the level, its reward row, the portrait and the progress.</summary>
public sealed class CharacterDetailLevelSlotItem : Component
{
    public Label? levelText;
    public Transform? rewardPlaceholder;
    public Image? characterPortrait;
    public Image? progressBar;
    public Label? progressText;

    public void Configure(int levelNumber, List<Reward> rewards, bool rewardsOpened, Sprite? portrait, int currentXP, int targetXP)
    {
        if (levelText != null) levelText.Text = string.Format(CultureInfo.InvariantCulture, WindowViews.Translate("level"), levelNumber);
        if (rewardPlaceholder != null)
        {
            // The rows are filled again at each opening: the card of the last opening goes.
            for (var i = rewardPlaceholder.ChildCount - 1; i >= 0; i--) World.Current.DestroyImmediate(rewardPlaceholder.GetChild(i).Owner);
            var logic = GetInParent<CharacterDetailPopupWindowLogic>(true)
                ?? WindowManager.Instance?.CurrentPopup?.WindowLogic as CharacterDetailPopupWindowLogic;
            logic?.ConfigureReward(rewards, rewardsOpened, rewardPlaceholder);
        }
        if (portrait != null && characterPortrait != null) characterPortrait.Sprite = portrait;
        if (currentXP < 0 || targetXP < 0) return;
        if (progressBar != null) progressBar.FillAmount = targetXP == 0 ? 0f : (float)currentXP / targetXP;
        if (progressText != null) progressText.Text = currentXP.ToString(CultureInfo.InvariantCulture) + "/" + targetXP.ToString(CultureInfo.InvariantCulture);
    }
}
