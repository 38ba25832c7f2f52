namespace QuorCasual.UI;

// Minimal for now: the ids the foundation's callers use; the window framework replaces it.
public enum WindowId
{
    HomeMain = 1,
    AgeConfirmMain = 4,
    LevelInfoPopup = 18,
    Empty = 20,
    DialogPopup = 28,
    DialogOkPopup = 37,
    LevelInfoPopup_simple = 42,
    Splash = 66,
    EventLevelInfoPopup = 77,
}
