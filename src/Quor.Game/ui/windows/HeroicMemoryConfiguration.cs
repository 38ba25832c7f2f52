namespace QuorCasual.UI;

/// <summary>What a closed gate hands to the gate pop-up: the gate's chapter and level, its prices and whether it may close.</summary>
public sealed class HeroicMemoryConfiguration
{
    public string chapterName = "";
    public string progressionName = "";
    /// <summary>The soft-coin price of the gate.</summary>
    public int keysToUnlock;
    public int hardCoinsToUnlock;
    public int levelNumber;
    public bool disableClosing;
    public bool canBuyWithHardCoins;
    /// <summary>When set the map is not updated after the purchase; no opener sets it.</summary>
    public bool isFromOtherChapter;
}
