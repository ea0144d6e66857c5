using Streetline.Platform.Rendering;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private RenderWorld? _rendering;

    /// <summary>What the renderer draws: cameras, renderers, lights, effects, the environment and quality level.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld(this);
}
