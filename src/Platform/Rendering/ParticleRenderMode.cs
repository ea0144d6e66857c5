namespace Streetline.Platform.Rendering;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A soft round sprite facing the camera.</summary>
    Billboard = 0,

    /// <summary>A streak along the particle's velocity (rain, sparks).</summary>
    Stretched = 1,
}
