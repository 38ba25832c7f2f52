using QuorCasual.AppManager;

namespace SaveGame;

/// <summary>What a new player starts with, applied once, on the first run.</summary>
public static class InitialDataLoader
{
    public const int FIRST_RUN_AGE = 99;

    public static void ReadInitialData(QuorMemoryCard card)
    {
        Health();
        Currencies();
        PowerUps();
        Progression(card);
        card.user.SetAge(FIRST_RUN_AGE);
        SaveGameServices.RequestSave();
    }

    /// <summary>A full refill of lives (lives are unlimited, so this changes nothing).</summary>
    public static void Health() => SaveGameServices.Manager?.healthController?.FullRefill();

    /// <summary>The configured initial soft coins, gifted through the coin store.</summary>
    public static void Currencies()
    {
        var manager = SaveGameServices.Manager;
        if (manager?.configuration?.initial is { } initial) manager.paymentsManager?.GiftSoftCoins(initial.SoftCoins);
    }

    /// <summary>Each configured initial power-up the item controller does not hold yet is created with its initial amount.</summary>
    public static void PowerUps()
    {
        var manager = SaveGameServices.Manager;
        var powerUps = manager?.configuration?.initial?.GetPowerUps();
        if (powerUps == null || manager!.itemController is not { } items) return;
        foreach (var p in powerUps)
            if (!string.IsNullOrEmpty(p.name) && !items.ExistsPowerUp(p.name)) items.NewPowerUp(p.name, p.initialAmmount);
    }

    /// <summary>Every first chapter gets an unlocked "coreMemories" progression.</summary>
    public static void Progression(QuorMemoryCard card)
    {
        var progression = SaveGameServices.Manager?.configuration?.progression;
        if (progression == null) return;
        foreach (var chapter in progression.GetFirstChapter())
        {
            card.planetProgression.AddProgression(chapter, QuorManager.CORE_MEMORY_KEY);
            card.planetProgression.LockProgression(chapter, QuorManager.CORE_MEMORY_KEY, false);
        }
    }
}
