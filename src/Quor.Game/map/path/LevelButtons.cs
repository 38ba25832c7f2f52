/*
 * Drives the two kinds of tappable node on a planet map, plain levels and gates, from saved
 * progress, the path drawer and the level catalogue. ConfigureButton works out whether a node is
 * locked, open or hidden, and the isUnlocked flag it leaves behind steers what a tap does.
 * GotoGame handles the tap: it fills the shared BlackBoard through ConfigureBlackboard first, then
 * opens a window and raises a static event. Level numbers count from 1, while save and catalogue
 * lookups take levelNumber - 1; farthest-level values are such indexes too, with -1 before any
 * level is finished.
 */
using Core.Json.Levels;
using QuorCasual.AppManager;
using QuorCasual.blackBoard;
using QuorCasual.Maps.Bases.Abstract;
using QuorCasual.UI;
using SaveGame;

namespace QuorCasual.Maps.Bases;

/// <summary>A level node of a planet map: unlocked when its level was finished or is the next to play, hidden behind the next closed gate.</summary>
public sealed class PlanetLevelButton : AbstractLevelButton
{
    /// <summary>
    /// Index from 0, stored by ConfigureBlackboard and so only as fresh as its last call;
    /// ConfigureButton asks PlanetFarthestLevel instead of reading this field.
    /// </summary>
    public int farthestLevel;

    /// <summary>
    /// Being static, it speaks for all level nodes at once and keeps its subscribers alive until
    /// they unsubscribe.
    /// </summary>
    public static event Action<int>? OnOpenedLevelInfo;

    public override void Activate()
    {
        // A level with at least one saved star takes the DirectActivate path; zero stars, a
        // missing slot or no loaded memory card all fall through to Activate.
        var slot = QuorMemoryCard.Current?.GetProgression.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, levelNumber - 1);
        if (slot is { stars: >= 1 }) abtractLevelButtonRenderer?.DirectActivate();
        else abtractLevelButtonRenderer?.Activate();
        ManageHardRibbonActivation();
        ManageMissionTileActivation();
    }

    public override void CheckTiers() => CheckLevelData();

    public override void CheckLevelData() => CheckLevelDataFromSave();

    /// <summary>A locked node opens nothing and leaves the play context to the level whose pop-up may be open.</summary>
    public override void GotoGame()
    {
        if (BlackBoard.isLoadingLevel || !isUnlocked) return;
        // The board has to describe this level before the window opens and the event fires, so the
        // order of these two calls matters.
        ConfigureBlackboard();
        OpenLevelInfo();
    }

    public override void ConfigureBlackboard()
    {
        if (Board is not { } board) return;
        farthestLevel = FarthestLevel();
        board.chapterName = Chapter;
        board.LevelNumber = levelNumber;
        board.LevelNumberToStart = Drawer?.nodeNumberToStart ?? 0;
        board.Difficulty = (DifficultEnum)levelDifficulty;
        board.wasAlreadyCompleted = wasAlreadyCompleted;
        // The farthest value is an index from 0, so the next level to play has number farthest +
        // 2: with levels 1 to 5 finished it is 4, and level 6 is flagged. ConfigureButton reads
        // the flag after the player returns from the game.
        board.isFarthestLevel = levelNumber == farthestLevel + 2;
        ApteligentController.SendBreadCrum(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading core level from LevelDatacontroller: {0}", levelNumber));
        if (Catalogue is { } levels) board.Level = LevelDataController.GetAbstractLevel(levels, Chapter, levelNumber - 1);
    }

    /// <summary>Only an unlocked node opens its pop-up: an empty text, the level number and the next tier.</summary>
    public void OpenLevelInfo()
    {
        if (!isUnlocked) return;
        Navigate(windowIdPopup, new List<object?> { "", levelNumber, levelDifficulty });
        OnOpenedLevelInfo?.Invoke(levelNumber);
    }

    public override void ConfigureButton()
    {
        var n = levelNumber;
        // Without saved progress for this chapter the node keeps the state it already has.
        if (QuorMemoryCard.Current?.planetProgression is not { } progression || !progression.ExistProgression(Chapter, QuorManager.CORE_MEMORY_KEY)) return;
        if (Drawer is not PathDrawerPlanet drawer)
        {
            Debug.LogError("Path drawer is not PlanetPathDrawer or is null.");
            return;
        }
        var f = PlanetFarthestLevel();
        // On a fresh chapter the first node is also n == f + 2, but returning here makes it active
        // whatever the board says about a previous game.
        if (f == -1 && n == 1)
        {
            IsUnlocked = true;
            IsActive = true;
            return;
        }
        // Finished nodes: with f = 4, numbers 1 to 5 pass. The node is unlocked before its tiers
        // are read from the save.
        if (n - 1 <= f)
        {
            IsUnlocked = true;
            CheckTiers();
            return;
        }
        try
        {
            var board = Board;
            if (n == f + 2)
            {
                // A missing board counts as not coming from a game, so the node is simply shown
                // unlocked. After a game that was not won, this branch changes nothing.
                if (board is not { cameFromGame: true }) SetUnlockedWithoutAnimation();
                else if (board.isWin)
                {
                    // Index f is the level just before this node, for example index 4 (level 5)
                    // for node 6. Two stars there unlock this node through the property, unless
                    // the simple pop-up is in use; otherwise a replay of an older level unlocks it
                    // without animation.
                    var previous = progression.GetLevelInfo(Chapter, QuorManager.CORE_MEMORY_KEY, f);
                    if (previous is { stars: >= 2 } && windowIdPopup != WindowId.LevelInfoPopup_simple) IsUnlocked = true;
                    else if (!board.isFarthestLevel) SetUnlockedWithoutAnimation();
                }
            }
            else if (n > f + 2) IsUnlocked = false;
            // Hides unfinished nodes beyond the next gate while gates remain ahead. With f = 9,
            // the next gate at 12 and the last at 20, node 15 is hidden but node 11 stays visible.
            // Nothing here sets IsVisible back to true.
            if (n >= f + 2 && drawer.PlanetHeroicLevels.Count > 0 && drawer.NextHeroicLevel < n && f + 1 < drawer.LastHeroicLevel) IsVisible = false;
        }
        catch (Exception e)
        {
            Debug.LogError("[PlanetLevelButton] ConfigureButton " + n + ": " + e.Message);
        }
    }
}

/// <summary>
/// A gate node of a planet map: bought with a gate key (paid in soft coins, or hard coins where the catalogue
/// allows it) in the gate pop-up. Gates are bought in path order; only the next one to buy is shown closed and
/// can be tapped, later ones are hidden.
/// </summary>
public sealed class HeroicLevelButton : AbstractLevelButton
{
    private int keysToUnlock;
    /// <summary>
    /// True for bought gates and also for the next one to buy, whereas isUnlocked is true only once
    /// a gate is bought.
    /// </summary>
    public bool isOpened;
    /// <summary>
    /// Position among the path's gates, counted from 1; comparing it with the number of purchased
    /// keys decides the gate's state.
    /// </summary>
    public int heroicNumber;
    public bool canBuyWithHardCoins;
    public int hardCoinsToUnlock;

    public static event Action<int>? OnOpenedLevelInfo;
    public static event Action<int>? OnOpenedMemoryKeyRequest;

    /// <summary>The gate's key price; 0 hides the key counter.</summary>
    public int KeysToUnlock
    {
        get => keysToUnlock;
        set
        {
            keysToUnlock = value;
            // Another value does not bring the counter back; the animator's closed looks show it.
            if (value == 0) (abtractLevelButtonRenderer as PinGateButtonRenderer)?.barNumLock?.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (isOpened) ScaleByDistance();
    }

    public override void Activate()
    {
        // For gate 10, a farthest index of 8 is below 9 and plays Activate, while 9 means the gate
        // level is finished and goes to DirectActivate.
        if (FarthestLevel() < levelNumber - 1) abtractLevelButtonRenderer?.Activate();
        else abtractLevelButtonRenderer?.DirectActivate();
        ManageHardRibbonActivation();
        ManageMissionTileActivation();
    }

    public override void CheckTiers()
    {
        if (!isUnlocked) return;
        (abtractLevelButtonRenderer as PinGateButtonRenderer)?.barNumLock?.SetActive(false);
        CheckLevelData();
    }

    public override void CheckLevelData() => CheckLevelDataFromSave();

    public override void GotoGame()
    {
        if (BlackBoard.isLoadingLevel) return;
        // A closed gate fills the board too, unlike a locked level node, which returns before
        // touching it.
        ConfigureBlackboard();
        if (isUnlocked) OpenLevelInfo();
        else OpenMemoryKeyRequest(false);
    }

    public override void ConfigureBlackboard()
    {
        if (Board is not { } board) return;
        var farthest = FarthestLevel();
        board.chapterName = Chapter;
        QuorMemoryCard.Current?.user.SetCurrentMap(Chapter);
        ApteligentController.SendBreadCrum(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading heroic level from LevelDatacontroller: {0}", levelNumber));
        if (isUnlocked) board.Difficulty = (DifficultEnum)levelDifficulty;
        if (Catalogue is { } levels) board.Level = LevelDataController.GetPlanetLevel(levels, Chapter, levelNumber - 1);
        // A closed gate stops here, having set the chapter, the current map and the level data;
        // the level number and completion flags on the board keep their earlier values.
        if (!isUnlocked) return;
        board.LevelNumber = levelNumber;
        board.LevelNumberToStart = Drawer?.nodeNumberToStart ?? 0;
        board.isFarthestLevel = levelNumber == farthest + 2;
        board.wasAlreadyCompleted = wasAlreadyCompleted;
    }

    public void OpenLevelInfo()
    {
        if (!isUnlocked) return;
        Navigate(windowIdPopup, new List<object?> { 0, 0, 0 });
        OnOpenedLevelInfo?.Invoke(levelNumber);
    }

    /// <summary>The gate pop-up with the gate's prices, from the catalogue.</summary>
    public void OpenMemoryKeyRequest(bool disableClosing)
    {
        // The scene object's name is used just for the soft-coin price lookup; the configuration
        // itself carries Chapter.
        var chapter = Drawer?.SceneObject.Name ?? Chapter;
        // Here keysToUnlock holds the soft-coin cost from the payments manager, not the button's
        // own KeysToUnlock, and is 0 when there is no manager.
        var configuration = new HeroicMemoryConfiguration
        {
            chapterName = Chapter,
            progressionName = QuorManager.CORE_MEMORY_KEY,
            keysToUnlock = Manager?.paymentsManager?.GetSoftGateCost(chapter, levelNumber) ?? 0,
            hardCoinsToUnlock = hardCoinsToUnlock,
            levelNumber = levelNumber,
            disableClosing = disableClosing,
            canBuyWithHardCoins = canBuyWithHardCoins,
        };
        Navigate(WindowId.HeroicMemoryInfoPopup, new List<object?> { configuration });
        OnOpenedMemoryKeyRequest?.Invoke(levelNumber);
    }

    public override void ConfigureButton()
    {
        if (Drawer is not PathDrawerPlanet drawer)
        {
            Debug.LogError("Path drawer is not PlanetPathDrawer or is null.");
            return;
        }
        var keys = drawer.HeroicsKeysPurchased;
        var index = levelNumber - 1;
        if (Catalogue is { } levels)
        {
            KeysToUnlock = LevelDataController.GetPlanetLevelQuantityKeys(levels, Chapter, index);
            canBuyWithHardCoins = LevelDataController.IsPlanetLevelCanBuyWithHardCoins(levels, Chapter, index, out var price);
            hardCoinsToUnlock = canBuyWithHardCoins ? price : 0;
        }
        // The counter is capped at the gate's own position: gate 3 reads "1/3" with one key and
        // "3/3" with five.
        heroicNumber = drawer.PlanetHeroicLevels.IndexOf(this) + 1;
        (abtractLevelButtonRenderer as PinGateButtonRenderer)?.textKeysRenderer?.SetValue(Math.Min(keys, heroicNumber) + "/" + heroicNumber);
        // With two keys bought, gates 1 and 2 land here, gate 3 is the one for sale and gate 4
        // onwards is hidden. isUnlocked must be set before CheckTiers, which returns at once on a
        // locked gate.
        if (heroicNumber <= keys)
        {
            isUnlocked = true;
            abtractLevelButtonRenderer?.Unlock();
            isOpened = true;
            CheckTiers();
            abtractLevelButtonRenderer?.Enable();
        }
        else if (heroicNumber == keys + 1)
        {
            // isUnlocked is not touched, so for a gate still locked CheckTiers does nothing and
            // the key counter stays.
            isOpened = true;
            abtractLevelButtonRenderer?.Enable();
            CheckTiers();
        }
        else
        {
            isUnlocked = false;
            abtractLevelButtonRenderer?.Lock();
            IsVisible = false;
            isOpened = false;
        }
    }

    /// <summary>Opens a bought gate: unlocked and active quietly, the path line animated, the camera moved to it in 1 s.</summary>
    public void BuyHeroicLevel()
    {
        isOpened = true;
        ActivateHeroic();
    }

    private void ActivateHeroic()
    {
        isUnlocked = true;
        isActive = true;
        Drawer?.StartPathLineAnimation();
        Activate();
        // The gate is already open by now; if the map, its camera mover or the progression
        // settings are missing, just the camera move is skipped.
        if (MapController.IsInstanceValid && MapController.Instance?.moveCameraBehaviour is { } mover && Manager?.configuration?.progression is { } progression)
            mover.StartAutoMove(progression.GetNodeDistance(Chapter, levelNumber - 1), 1f);
    }

    public void EnableCollider() => abtractLevelButtonRenderer?.Enable();
}
