namespace Streetline.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis, everywhere (the sun).</summary>
    Directional = 0,

    /// <summary>Light in every direction from the object's position, fading to nothing at its range.</summary>
    Point = 1,

    /// <summary>A cone along the object's forward axis (headlights), fading with range and towards the cone's edge.</summary>
    Spot = 2,
}
