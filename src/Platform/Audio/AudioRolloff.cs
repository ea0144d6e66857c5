namespace Streetline.Platform.Audio;

public enum AudioRolloff
{
    /// <summary>Loudness falls as min distance over distance, from min distance on.</summary>
    Logarithmic,

    /// <summary>Loudness falls in a straight line from min distance to silence at max distance.</summary>
    Linear,
}
