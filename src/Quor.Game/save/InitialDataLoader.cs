using QuorCasual.AppManager;

namespace SaveGame;

/// <summary>What a new player starts with, applied once, on the first run.</summary>
public static class InitialDataLoader
{
    public const int FIRST_RUN_AGE = 99;

    public static void ReadInitialData(QuorMemoryCard card)
    {
        Health(card);
        Currencies(card);
        PowerUps(card);
        Progression(card);
        card.user.SetAge(FIRST_RUN_AGE);
        SaveGameServices.RequestSave();
    }

    /// <summary>A full refill of lives (lives are unlimited, so this changes nothing).</summary>
    public static void Health(QuorMemoryCard card) => card.health.Lives = card.health.Lives;

    /// <summary>The configured initial soft coins are gifted.</summary>
    public static void Currencies(QuorMemoryCard card)
    {
        var initial = SaveGameServices.Manager?.configuration?.initial;
        if (initial != null) card.currency.AddSoftCoins(initial.SoftCoins);
    }

    /// <summary>Each configured initial power-up not yet held is created with its initial amount.</summary>
    public static void PowerUps(QuorMemoryCard card)
    {
        var powerUps = SaveGameServices.Manager?.configuration?.initial?.GetPowerUps();
        if (powerUps == null) return;
        foreach (var p in powerUps)
        {
            if (string.IsNullOrEmpty(p.name) || card.items.powerUps.ExistsPowerUp(p.name)) continue;
            card.items.powerUps.AddPowerUp(p.name);
            card.items.powerUps.SetPowerUp(p.name, p.initialAmmount);
        }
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
