namespace SaveGame;

/// <summary>
/// Counts kept in the save game (coins, power-ups, consumables, keys) stay within 0 and the largest 32-bit
/// value: a change that would carry one past either end stops there, with a log line naming what was clamped.
/// </summary>
public static class Counts
{
    public static int Add(int current, long change, string what)
    {
        var sum = (long)current + change;
        if (sum > int.MaxValue)
        {
            Debug.LogError("[Counts] " + what + ": " + current + " + " + change + " is past the largest count; kept at " + int.MaxValue);
            return int.MaxValue;
        }
        if (sum < 0)
        {
            Debug.LogError("[Counts] " + what + ": " + current + " + " + change + " is below 0; kept at 0");
            return 0;
        }
        return (int)sum;
    }
}
