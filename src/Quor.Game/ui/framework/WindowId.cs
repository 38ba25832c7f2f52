/*
 * Identifies windows by number, so that catalogue records, connection lists and the screen history
 * can refer to a window without holding its object. The manager turns an id back into an object by
 * walking its window list and comparing ids, and it builds the log line of a shown window from the
 * member's name.
 */
namespace QuorCasual.UI;

/// <summary>
/// Every screen and pop-up of the game. The names also name the window scene objects and the animator states of
/// their animations ("Entry_None"), so they are part of the data contract; there is no value 76.
/// </summary>
public enum WindowId
{
    /// <summary>
    /// None stands for no window: the manager reports it as the current screen when there is none,
    /// and the specific preload policy skips it.
    /// </summary>
    None = 0, HomeMain = 1, FacebookLogin = 2, OptionsPopup = 3, AgeConfirmMain = 4, MekkanBayMain = 5, HelpFriendsPopup = 6,
    DailyRewardPopup = 7, ShopPopup = 8, MoreLivesPopup = 9, AlbumPopup = 10, MessagesPopup = 11, LiveEventPopup = 12,
    PausePopup = 13, ObjectivePopup = 14, MekkanInfo = 15, RewardsPopup = 16, FreeFallPopup = 17, LevelInfoPopup = 18,
    GameMain = 19, Empty = 20, WinPopup = 21, LosePopup = 22, ChargeMekkanPowerUpPopup = 23, HeroicMemoryInfoPopup = 24,
    SoftLosePopup = 25, TutorialPopup = 26, MapTutorialPopup = 27, DialogPopup = 28, GenericInfoPopup = 29,
    V7LATutorialPopup = 30, BoxUpTutorialPopup = 31, BoxDownTutorialPopup = 32, InAppNotify = 33, AboutPopup = 34,
    BoxUptwoTutorialPopup = 35, BuyBoosterPopup = 36, DialogOkPopup = 37, QuitLevelPopup = 38, RatePopup = 39,
    ConnectionLostPopup = 40, LevelInfoPopup_FB = 41, LevelInfoPopup_simple = 42, V7LATutorialPopup_alternative = 43,
    PowerUpUnlockedPopup = 44, MemoryUnlockedPopup = 45, MemoryLockedPopup = 46, PowerUpAchievePopup = 47,
    BuzzsawUnlockPopup = 48, LaserCanonUnlockPopup = 49, KJ7UnlockPopup = 50, BlasterAchievePopup = 51,
    BuzzsawAchievePopup = 52, LaserCanonAchievePopup = 53, KJ7AchievePopup = 54, ComingSoonPopup = 55,
    HowToPlayPopup = 56, MissionsPopup = 57, CharacterDetailPopup = 58, CharacterProgressPopup = 59,
    BuySoftCoinPopup = 60, NextPlanetPopup = 61, CharacterDialoguePopup = 62, CharacterTutorialPopup = 63,
    BackgroundPopup = 64, BoxMiddleTutorialPopup = 65, Splash = 66, SoftLosePopupConsumable = 67,
    LoseMissionExpertPopup = 68, MissionCyclePopup = 69, BundlePromotionPopup = 70, BottomBannerPopup = 71,
    IconBannerPopup = 72, InterstitialPopup = 73, DataConflictPopup = 74, BoxUptwoLevel0TutorialPopup = 75,
    /// <summary>
    /// The explicit numbers keep 77 in its place after 75; left to count by itself, the compiler
    /// would give this member 76 and shift those after it.
    /// </summary>
    EventLevelInfoPopup = 77, EventLosePopup = 78, EventSoftLosePopup = 79, EventRulesPopup = 80, EventWinPopup = 81,
    EventTryAgainPopup = 82, LoadingPopup = 83, T5K9AchievePopup = 84, T5K9UnlockPopup = 85, MapMain = 86,
    EventComingSoonPopup = 87, EventTimeUpPopup = 88, SharePowerUpPopup = 89, EventTimeRemainingPopup = 90,
    EventLockedPopup = 91, EventKeepPlayingPopup = 92, EventPassTimeUpPopup = 93, EventCharacterLockedPopup = 94,
    EventCharacterLevelupPopup = 95, VideoRewardPopup = 96, MasterMissionPopup = 97, MorrowProductsWindow = 98,
    /// <summary>
    /// A new member needs a number not used above: C# accepts two names for one value, and a
    /// look-up would then return whichever window comes first in the list.
    /// </summary>
    EventMain = 99,
}
