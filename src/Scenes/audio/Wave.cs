/*
 * Selects one of four basic waveform shapes by name.
 */
namespace Streetline.Scenes.Audio;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
