using System.Collections;
using Quor.Engine.Objects;
using QuorCasual.AppManager;
using QuorCasual.UI;

namespace QuorCasual.RewardsSystem;

/// <summary>
/// A scene's gift of power-ups: once the application manager is ready, each entry of <see cref="PowerUps"/> is added
/// to the inventory (the power-up made when missing) and the save game written; once the level's HUD is ready its
/// power-up buttons show the new counts.
/// </summary>
public sealed class AutoChargePowerUp : Component
{
    public Dictionary<string, int> PowerUps = new();
    /// <summary>Kept with the scene's data; the charge reads only <see cref="PowerUps"/>.</summary>
    public string mekkanPowerUp = "";
    public int collectType;
    public int chargeAmount;

    private static QuorManager? Manager => QuorManager.IsInstanceValid ? QuorManager.Instance : null;

    // Started with the first frame rather than at creation, so that the scene's builder has filled the table.
    protected override void OnStart() => StartRoutine(Charge());

    private IEnumerator Charge()
    {
        while (Manager == null || !QuorManager.isReady) yield return null;
        var manager = Manager!;
        if (manager.itemController is { } items && PowerUps != null)
            foreach (var (key, quantity) in PowerUps)
            {
                if (!items.ExistsPowerUp(key)) items.AddPowerUp(key);
                items.IncrementPowerUp(key, quantity);
            }
        manager.SaveGame(false);
        while (!QuorGame.IsInstanceValid || QuorGame.Instance?.UI is not { IsInitialized: true }) yield return null;
        QuorGame.Instance!.UI!.CheckPowerUpStatus();
    }
}
