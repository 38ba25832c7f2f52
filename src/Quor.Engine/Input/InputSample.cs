using System.Numerics;

namespace Quor.Engine.Input;

/// <summary>One poll of an input source. Presses and releases that happened between polls are flagged even when the state is back.</summary>
public sealed class InputSample
{
    internal readonly bool[] held = new bool[Keys.Count];
    internal readonly bool[] pressed = new bool[Keys.Count];
    internal readonly bool[] released = new bool[Keys.Count];

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>The button went down since the last poll (it may be up again).</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The button went up since the last poll.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>Wheel turn since the last poll, in notches; positive away from the user.</summary>
    public float Wheel { get; set; }

    public void SetKey(Key key, bool isHeld, bool wasPressed = false, bool wasReleased = false)
    {
        var i = (int)key;
        held[i] = isHeld;
        pressed[i] = wasPressed;
        released[i] = wasReleased;
    }

    internal void Clear()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = PointerReleased = false;
        Wheel = 0f;
    }
}
