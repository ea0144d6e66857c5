namespace Streetline.Platform.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None before the start distance, full at the end distance.</summary>
    Linear = 0,

    /// <summary>1 - e^(-density x distance).</summary>
    Exponential = 1,

    /// <summary>1 - e^(-(density x distance)^2): clear near, thick far.</summary>
    ExponentialSquared = 2,
}
