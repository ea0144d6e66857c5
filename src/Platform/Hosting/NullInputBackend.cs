using Streetline.Platform.Input;

namespace Streetline.Platform.Hosting;

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputState input)
    {
    }
}
