using System.Numerics;
using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using Quor.Engine.Input;
using Quor.Engine.Rendering;

namespace Quor.Desktop;

// What the game's start-up sees of the window while it runs on the start-up thread and the window is still opening
// on the main thread. Every call that reaches Raylib is handed to the main thread; the rest answers what the window
// answers before it has drawn or polled anything. Once the start-up has ended, the program installs the window's
// own screen, renderer, audio and input in their place.

/// <summary>Draws through the window's renderer, made on the main thread by the time a frame is handed over.</summary>
public sealed class HandedOverRenderer(StartupThread startup, int width, int height, Func<IRenderBackend> renderer)
    : IRenderBackend, IRenderTargetReader
{
    /// <summary>The window's size: Raylib reports the size it was opened with until its first resize event.</summary>
    public int ScreenWidth => width;
    public int ScreenHeight => height;

    public void Present(DrawList list) => startup.Run(() => renderer().Present(list));

    public bool ReadPixels(RenderTexture source, Color32[] into) =>
        startup.Run(() => renderer() is IRenderTargetReader reader && reader.ReadPixels(source, into));
}

/// <summary>
/// Plays through the window's audio device, which the main thread opens on the first call that needs it. Until a
/// voice has been started there is no voice to stop, change or update, so those calls do not open it.
/// </summary>
public sealed class HandedOverAudio(StartupThread startup, Func<IAudioDevice> device) : IAudioDevice
{
    private bool started;

    public bool IsAvailable => startup.Run(() => device().IsAvailable);

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        started = true;
        return startup.Run(() => device().StartVoice(clip, volume, pitch, pan, loop));
    }

    public void StopVoice(int voice)
    {
        if (started) startup.Run(() => device().StopVoice(voice));
    }

    public void PauseVoice(int voice)
    {
        if (started) startup.Run(() => device().PauseVoice(voice));
    }

    public void ResumeVoice(int voice)
    {
        if (started) startup.Run(() => device().ResumeVoice(voice));
    }

    public void SetVoice(int voice, float volume, float pitch, float pan, bool loop)
    {
        if (started) startup.Run(() => device().SetVoice(voice, volume, pitch, pan, loop));
    }

    public void Update()
    {
        if (started) startup.Run(() => device().Update());
    }

    /// <summary>The device is the program's; it closes it.</summary>
    public void Dispose()
    {
    }
}

/// <summary>
/// The window's input before it has polled its first events: the pointer at the top-left corner (Raylib's start
/// position), no button or key held, no wheel.
/// </summary>
public sealed class UnpolledWindowInput(int height) : IInputSource
{
    public void Poll(InputSample sample)
    {
        sample.PointerPosition = new Vector2(0, height);
        sample.PointerHeld = false;
    }
}
