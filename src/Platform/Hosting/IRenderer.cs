using Streetline.Platform.Core;

namespace Streetline.Platform.Hosting;

/// <summary>Draws the running scenes once per frame, after late update.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}
