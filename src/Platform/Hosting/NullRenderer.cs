/*
 * Fills the renderer role with an empty method that leaves the engine untouched.
 */
using Streetline.Platform.Core;

namespace Streetline.Platform.Hosting;

/// <summary>Draws nothing; used headless.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Engine engine)
    {
    }
}
