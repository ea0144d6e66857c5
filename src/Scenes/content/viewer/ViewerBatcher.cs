using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Viewer;

/// <summary>Merges the viewer's static street under its object once the scene is live.</summary>
public sealed class ViewerBatcher : Component
{
    protected override void Start() => StaticBatching.Combine(SceneObject, 50f, float.PositiveInfinity);
}
