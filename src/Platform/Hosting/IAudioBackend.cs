using Streetline.Platform.Core;

namespace Streetline.Platform.Hosting;

/// <summary>Plays the audio model's sources on a device; updated once per frame after late update.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the do-nothing backend (no device, headless).</summary>
    bool HasDevice { get; }

    void Update(Engine engine);
}
