using Streetline.Platform.Core;

namespace Streetline.Platform.Hosting;

/// <summary>No audio device: the audio model still keeps every state, nothing is heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public void Update(Engine engine)
    {
    }

    public void Dispose()
    {
    }
}
