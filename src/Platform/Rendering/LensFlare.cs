using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A glow seen at the object's position (start lights, lamps): a soft bright disc facing the camera, hidden by
/// what stands in front of it. Switched with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class LensFlare : Component
{
    [field: CopyOnInstantiate]
    public Color Color { get; set; } = Color.White;

    /// <summary>Strength of the glow, 0 (none) upward; scales its size and brightness.</summary>
    [field: CopyOnInstantiate]
    public float Brightness { get; set; } = 1f;

    /// <summary>Radius of the glow in metres at brightness 1.</summary>
    [field: CopyOnInstantiate]
    public float Size { get; set; } = 0.6f;

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Remove(this);
}
