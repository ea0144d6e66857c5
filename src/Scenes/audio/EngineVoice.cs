namespace Streetline.Scenes.Audio;

/// <summary>
/// How one engine recording is voiced: the firing rate, how hard each firing is, the exhaust and body resonances
/// (centre Hz, Q, gain) that colour it, and the drive that roughens it.
/// </summary>
internal sealed record EngineVoice(
    double FiringHz,
    float[] CylinderGains,
    float Jitter,
    float Noise,
    float Drive,
    (double Hz, double Q, float Gain)[] Resonances,
    double LowPassHz,
    float PopChance = 0f,
    float WhineGain = 0f);
