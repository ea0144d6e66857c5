/*
 * Names the filter response used when shaping noise or retuning a filter.
 */
namespace Streetline.Scenes.Audio;

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
