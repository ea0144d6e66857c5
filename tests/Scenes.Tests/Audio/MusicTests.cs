using Streetline.Scenes.Audio;
using Xunit.Abstractions;

namespace Streetline.Scenes.Tests.Audio;

[Slow(5)]
[Collection(BuiltLibraryCollection.Name)]
public class MusicTests(BuiltLibrary built, ITestOutputHelper output)
{
    [Theory]
    [InlineData(SoundNames.MusicCityA, 120, 64)]
    [InlineData(SoundNames.MusicCityB, 128, 60)]
    [InlineData(SoundNames.MusicGarage, 96, 60)]
    public void TracksLastAMinuteOfWholeBarsWithASteadyBeat(string name, double bpm, double seconds)
    {
        var clip = built.Library.Get(name);

        Assert.Equal(seconds, clip.Length, 3);
        var bars = seconds / (4 * 60 / bpm);
        Assert.Equal(Math.Round(bars), bars, 6);

        // The low end (kick and bass) keeps time: its onsets line up with themselves two bars later, and not when
        // the shift is off the tempo grid by half a sixteenth. Frames of 147 samples put both lags on whole frames.
        const int frame = 147;
        var onsets = ClipMeasure.LowOnsets(ClipMeasure.Mono(clip), clip.SampleRate, frame);
        var framesPerSecond = clip.SampleRate / (double)frame;
        var twoBars = (int)Math.Round(2 * 4 * 60 / bpm * framesPerSecond);
        var halfSixteenth = (int)Math.Round(60 / bpm / 8 * framesPerSecond);
        var onGrid = ClipMeasure.Autocorrelation(onsets, twoBars);
        var offGrid = ClipMeasure.Autocorrelation(onsets, twoBars + halfSixteenth);
        output.WriteLine($"{name}: on the grid {onGrid:F2}, off it {offGrid:F2}");
        Assert.True(onGrid > 0.5 && onGrid > offGrid + 0.3, $"on the grid {onGrid:F2}, off it {offGrid:F2}");
    }

    [Theory]
    [InlineData(SoundNames.MusicCityA)]
    [InlineData(SoundNames.MusicCityB)]
    [InlineData(SoundNames.MusicGarage)]
    public void TracksFillBassMiddleAndTopAndAreStereo(string name)
    {
        var clip = built.Library.Get(name);
        var bands = ClipMeasure.BandProfile(ClipMeasure.Mono(clip), clip.SampleRate);
        var centres = Enumerable.Range(0, bands.Length).Select(k => 50 * Math.Pow(2, (k + 0.5) / 3.0)).ToArray();
        double Loudest(double low, double high) => bands.Where((_, k) => centres[k] >= low && centres[k] < high).Max();

        output.WriteLine($"{name}: bass {Loudest(40, 160):F1} dB, middle {Loudest(300, 2500):F1} dB, top {Loudest(5000, 16000):F1} dB");
        // Bass, the chords and melody, and the cymbals each come within reach of the loudest band.
        Assert.True(Loudest(40, 160) > -12);
        Assert.True(Loudest(300, 2500) > -20);
        Assert.True(Loudest(5000, 16000) > -45);

        var left = ClipMeasure.Channel(clip, 0);
        var right = ClipMeasure.Channel(clip, 1);
        var difference = ClipMeasure.Rms(left.Select((l, i) => l - right[i]).ToArray());
        Assert.True(difference > 0.1 * ClipMeasure.Rms(left), "left and right are the same");
    }

    [Fact]
    public void The_two_city_tracks_sound_apart()
    {
        double[] Profile(string name) => ClipMeasure.BandProfile(ClipMeasure.Mono(built.Library.Get(name)), 44100);
        // Bands below the music's range (the floor of the profile) would only make any two tracks look alike.
        var pa = Profile(SoundNames.MusicCityA);
        var pb = Profile(SoundNames.MusicCityB);
        var heard = Enumerable.Range(0, pa.Length).Where(k => pa[k] > -59 && pb[k] > -59).ToArray();
        var a = heard.Select(k => pa[k]).ToArray();
        var b = heard.Select(k => pb[k]).ToArray();
        double ma = a.Average(), mb = b.Average();
        double cov = a.Zip(b, (x, y) => (x - ma) * (y - mb)).Sum();
        double correlation = cov / Math.Sqrt(a.Sum(x => (x - ma) * (x - ma)) * b.Sum(y => (y - mb) * (y - mb)));
        output.WriteLine($"spectra correlate at {correlation:F3}");
        Assert.True(correlation < 0.95, $"spectra correlate at {correlation:F3}");
    }
}
