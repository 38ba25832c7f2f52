using TamblinGames.Core.Utils;

namespace SaveGame.Areas;

// Minimal for now: the save game's user area replaces it. Holds the age and the boot counter the start-up
// screens need; the save game stand-in writes them.
[StandIn(StandInOwner.SAVE_GAME)]
public sealed class User
{
    private static int age;
    private static int boots;

    static User() => StaticStateRegistry.Register(Clear);

    public static string GetCurrentMap() => "Orvessa";

    /// <summary>The stored age; 0 until an age is entered.</summary>
    public static int GetAge() => age;

    public static bool IsAdult { get; private set; }

    /// <summary>Stores the age and marks the player adult from 18 on (written with the next save).</summary>
    public static void SetAge(int newAge)
    {
        age = newAge;
        IsAdult = newAge > 17;
    }

    public static int Boots => boots;

    /// <summary>Raises the boot counter by one (written with the next save).</summary>
    public static void AddBoot() => boots++;

    internal static void SetBoots(int value) => boots = value;

    internal static void Clear()
    {
        age = 0;
        boots = 0;
        IsAdult = false;
    }
}
