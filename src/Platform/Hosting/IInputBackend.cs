using Streetline.Platform.Input;

namespace Streetline.Platform.Hosting;

/// <summary>Feeds the device state of one frame into the input model, at the start of the frame.</summary>
public interface IInputBackend
{
    void Poll(InputState input);
}
