/// <summary>The ids by which tutorials name the game's own liftable buttons.</summary>
public static class TutorialButtonIds
{
    public const string POWER_UP_PREFIX = "PowerUp_";

    /// <summary>The HUD button of the power-up with that key ("PowerUp_Blaster").</summary>
    public static string PowerUp(string powerUpKey) => POWER_UP_PREFIX + powerUpKey;
}
