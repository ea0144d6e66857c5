using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A light source at the object's position shining along its forward axis. The renderer uses the brightest
/// directional light as the sun (unless <see cref="RenderEnvironment.Sun"/> names one) and the point and spot lights
/// nearest the camera, up to the quality level's count.
/// </summary>
public sealed class Light : Component
{
    [CopyOnInstantiate] private float _range = 10f;
    [CopyOnInstantiate] private float _spotAngle = 30f;

    [field: CopyOnInstantiate]
    public LightType Type { get; set; } = LightType.Point;

    [field: CopyOnInstantiate]
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, 0 or more (1 is full daylight for the sun).</summary>
    [field: CopyOnInstantiate]
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    public float Range
    {
        get => _range;
        set => _range = Math.Max(0f, value);
    }

    /// <summary>Full opening angle of a spot light's cone in degrees, 1 to 179.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = Math.Clamp(value, 1f, 179f);
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => SceneObject.Engine?.Rendering.Remove(this);
}
