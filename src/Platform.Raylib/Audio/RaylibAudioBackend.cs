using Raylib_cs;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.Audio;

/// <summary>
/// Plays the audio model on the machine's playback device: our <see cref="AudioMixer"/> mixes every source into one
/// float stereo stream that Raylib plays. Made with <see cref="Create"/>, which falls back to the null backend
/// when there is no device. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>The line logged once when no playback device is found.</summary>
    public const string NoDeviceMessage = "No audio playback device found; the game runs without sound.";

    private readonly AudioMixer _mixer;
    private readonly AudioStream _stream;
    private readonly float[] _buffer;
    private readonly int _frames;
    private bool _disposed;

    private RaylibAudioBackend(int sampleRate, int bufferFrames)
    {
        _mixer = new AudioMixer(sampleRate);
        _frames = bufferFrames;
        _buffer = new float[bufferFrames * 2];
        Rl.SetAudioStreamBufferSizeDefault(bufferFrames);
        _stream = Rl.LoadAudioStream((uint)sampleRate, 32, 2);
        Rl.PlayAudioStream(_stream);
    }

    public bool HasDevice => true;

    public AudioMixer Mixer => _mixer;

    /// <summary>
    /// Opens the playback device and returns a backend on it; when Raylib finds no device, says so once in the
    /// log and returns the null backend, so the game runs on silently.
    /// </summary>
    public static IAudioBackend Create(Log log, int sampleRate = 44100, int bufferFrames = 2048)
    {
        ArgumentNullException.ThrowIfNull(log);
        using (NativeOutputSilence.Begin())
        {
            Rl.InitAudioDevice();
        }
        if (!Rl.IsAudioDeviceReady())
        {
            log.Warning(NoDeviceMessage);
            return new NullAudioBackend();
        }
        return new RaylibAudioBackend(sampleRate, bufferFrames);
    }

    public void Update(Engine engine)
    {
        _mixer.Sync(engine);
        // Refill every buffer the device has finished with; usually one per few frames.
        for (int i = 0; i < 4 && Rl.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            Push();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }

    private unsafe void Push()
    {
        fixed (float* data = _buffer)
        {
            Rl.UpdateAudioStream(_stream, data, _frames);
        }
    }
}
