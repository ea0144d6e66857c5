namespace Streetline.Scenes.Audio;

internal static class Pitch
{
    /// <summary>Frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
