namespace SaveGame.Areas;

// Minimal for now: the save game's user area replaces it.
public sealed class User
{
    public static string GetCurrentMap() => "Orvessa";
}
