namespace Quor.Engine.Input;

public static class Keys
{
    /// <summary>Number of <see cref="Key"/> values (for tables indexed by key).</summary>
    public static readonly int Count = Enum.GetValues<Key>().Length;

    /// <summary>The digit of a number row or keypad key, or -1.</summary>
    public static int DigitOf(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => key - Key.Digit0,
        >= Key.Keypad0 and <= Key.Keypad9 => key - Key.Keypad0,
        _ => -1,
    };
}
