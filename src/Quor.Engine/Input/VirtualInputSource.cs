using System.Numerics;
using Quor.Engine.Hosting;
using Quor.Engine.Loop;

namespace Quor.Engine.Input;

/// <summary>
/// Input for headless runs: a virtual finger to press, move and release, keys to press and release, and a wheel.
/// Changes take effect at the next frame's input phase; a press and release before the same poll make one quick tap.
/// </summary>
public sealed class VirtualInputSource : IInputSource
{
    private readonly bool[] held = new bool[Keys.Count];
    private readonly bool[] pressed = new bool[Keys.Count];
    private readonly bool[] released = new bool[Keys.Count];
    private Vector2 position;
    private bool pointerHeld, pointerPressed, pointerReleased;
    private float wheel;

    /// <summary>Makes a virtual source the world's input source.</summary>
    public static VirtualInputSource Install(World world)
    {
        var source = new VirtualInputSource();
        InputSystem.Of(world).Source = source;
        return source;
    }

    public Vector2 Position => position;
    public bool IsHeld => pointerHeld;

    public void Press(Vector2 at)
    {
        position = at;
        if (pointerHeld) return;
        pointerHeld = true;
        pointerPressed = true;
    }

    public void MoveTo(Vector2 to) => position = to;

    public void Release()
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        pointerReleased = true;
    }

    public void Scroll(float notches) => wheel += notches;

    public void PressKey(Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        pressed[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        released[(int)key] = true;
    }

    /// <summary>Down and up before the next poll: the key reads as down and up in one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Presses at <paramref name="from"/> (one frame), moves to <paramref name="to"/> in equal steps over <paramref name="frames"/> frames, and releases (one frame).</summary>
    public void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Press(from);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
            host.Step();
        }
        if (!release) return;
        Release();
        host.Step();
    }

    /// <summary>Presses and releases at one point within one frame.</summary>
    public void Tap(HeadlessHost host, Vector2 at)
    {
        Press(at);
        Release();
        host.Step();
    }

    public void Poll(InputSample sample)
    {
        sample.PointerPosition = position;
        sample.PointerHeld = pointerHeld;
        sample.PointerPressed = pointerPressed;
        sample.PointerReleased = pointerReleased;
        sample.Wheel = wheel;
        for (var i = 0; i < held.Length; i++) sample.SetKey((Key)i, held[i], pressed[i], released[i]);
        pointerPressed = pointerReleased = false;
        wheel = 0f;
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
