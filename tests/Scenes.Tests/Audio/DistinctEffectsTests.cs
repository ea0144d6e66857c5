/*
 * Checks that no two one-shot effects sound alike. Each clip from the shared library is reduced to
 * its length, band profile and loudness envelope, every pair gets a distance from these, and the
 * closest pair must be at least 1 apart.
 */
using Streetline.Scenes.Audio;
using Xunit.Abstractions;

namespace Streetline.Scenes.Tests.Audio;

[Collection(BuiltLibraryCollection.Name)]
public class DistinctEffectsTests(BuiltLibrary built, ITestOutputHelper output)
{
    [Fact]
    public void EveryEffectCanBeToldFromEveryOther()
    {
        var names = SoundNames.Effects.Concat(SoundNames.WorldEffects).ToArray();
        var features = names.Select(n =>
        {
            var clip = built.Library.Get(n);
            return (Name: n, clip.Length, Spectrum: ClipMeasure.BandProfile(clip.Samples, clip.SampleRate),
                Envelope: ClipMeasure.Envelope(clip.Samples, clip.SampleRate));
        }).ToArray();
        var closest = double.MaxValue;
        var closestPair = "";
        for (var i = 0; i < features.Length; i++)
        {
            for (var j = i + 1; j < features.Length; j++)
            {
                var (a, b) = (features[i], features[j]);
                // Two sounds differ when their lengths, their colour (third-octave bands, dB) or their shape in
                // time differ clearly; any one of them is enough for a listener.
                var lengthRatio = Math.Max(a.Length, b.Length) / Math.Min(a.Length, b.Length);
                // Both profiles have their loudest band at 0 dB, so a mere difference in volume
                // does not count.
                var spectrum = Rms(a.Spectrum.Zip(b.Spectrum, (x, y) => x - y)) / 6.0;
                var envelope = Rms(a.Envelope.Zip(b.Envelope, (x, y) => x - y)) / 0.15;
                // Each term reaches 1 at its own threshold, and the largest decides. Lengths of
                // 0.5 s and 0.6 s give 0.67; with a 3 dB spectrum difference (0.5) the pair still
                // fails, as terms are not added.
                var distance = Math.Max(Math.Max((lengthRatio - 1) / 0.3, spectrum), envelope);
                if (distance < closest)
                {
                    (closest, closestPair) = (distance, $"{a.Name} and {b.Name}");
                }
            }
        }
        output.WriteLine($"closest: {closestPair} at {closest:F2}");
        Assert.True(closest >= 1.0, $"{closestPair} are too alike ({closest:F2})");
    }

    private static double Rms(IEnumerable<double> values) => Math.Sqrt(values.Average(v => v * v));
}
