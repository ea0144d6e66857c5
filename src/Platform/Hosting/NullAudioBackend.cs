using Streetline.Platform.Audio;
using Streetline.Platform.Core;

namespace Streetline.Platform.Hosting;

/// <summary>
/// No audio device: the audio model still keeps every state (playing, time, volume, pitch) and nothing is heard.
/// One-shots are taken off their sources each frame, as a device backend would, and the most recent ones kept
/// in <see cref="PlayedOneShots"/> for tests.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private const int History = 256;

    private readonly Queue<(AudioSource Source, AudioClip Clip)> _played = new();

    public bool HasDevice => false;

    /// <summary>The last one-shots played, oldest first.</summary>
    public IReadOnlyCollection<(AudioSource Source, AudioClip Clip)> PlayedOneShots => _played;

    public void Update(Engine engine)
    {
        foreach (var source in engine.Audio.Sources)
        {
            foreach (var shot in source.OneShots)
            {
                if (_played.Count == History)
                {
                    _played.Dequeue();
                }
                _played.Enqueue((source, shot.Clip));
            }
            source.OneShots.Clear();
        }
    }

    public void Dispose()
    {
    }
}
