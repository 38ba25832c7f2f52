using Quor.Engine.Audio;
using Quor.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Quor.Engine.Raylib;

/// <summary>
/// Sound file kinds Raylib decodes beyond WAV (Ogg Vorbis). Decoding needs no audio device, so headless runs
/// that load Raylib can read these files too.
/// </summary>
public static class RaylibAudioDecoders
{
    private static bool registered;

    /// <summary>
    /// Registers the decoders (once). With <paramref name="startup"/>, files its work asks to decode are decoded on
    /// the main thread, which is the one that uses Raylib while the start-up runs.
    /// </summary>
    public static void Register(StartupThread? startup = null)
    {
        if (registered) return;
        registered = true;
        if (startup == null) AudioClip.RegisterDecoder(".ogg", Decode);
        else AudioClip.RegisterDecoder(".ogg", path => startup.Run(() => Decode(path)));
    }

    private static unsafe AudioClip Decode(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no such file", path);
        var wave = LoadWave(path);
        try
        {
            if (!IsWaveValid(wave)) throw new InvalidDataException("the file could not be decoded");
            var channels = (int)wave.Channels;
            var count = checked((int)wave.SampleCount * channels); // SampleCount is the frame count
            var samples = LoadWaveSamples(wave);
            try
            {
                return AudioClip.Create(Path.GetFileNameWithoutExtension(path), new ReadOnlySpan<float>(samples, count), channels, (int)wave.SampleRate);
            }
            finally
            {
                UnloadWaveSamples(samples);
            }
        }
        finally
        {
            UnloadWave(wave);
        }
    }
}
