using Streetline.Platform.Core;

namespace Streetline.Scenes.Garage;

/// <summary>Shows <see cref="Target"/> whenever this object is shown (a box a panel's action closed comes back with the panel).</summary>
public sealed class ShowOnEnable : Component
{
    public SceneObject? Target;

    protected override void OnEnable() => Target?.SetActive(true);
}
