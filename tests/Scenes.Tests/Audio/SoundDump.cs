/*
 * Fetches the clips named by a fresh SoundLibrary and hands them to WavWriter, but only when the
 * environment variable names a folder; otherwise the test is reported as skipped.
 */
using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Tests.Audio;

/// <summary>Writes every clip to STREETLINE_WAV_DIR as WAV, for measuring and listening by hand.</summary>
public class SoundDump
{
    [SkippableFact]
    public void WritesEveryClipWhenAskedTo()
    {
        var folder = Environment.GetEnvironmentVariable("STREETLINE_WAV_DIR");
        Skip.If(string.IsNullOrEmpty(folder), "STREETLINE_WAV_DIR not set");
        Directory.CreateDirectory(folder);
        var library = new SoundLibrary();
        foreach (var name in SoundLibrary.Names)
        {
            var path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, library.Get(name));
            // The header alone takes 44 bytes, so a longer file holds sample data.
            Assert.True(new FileInfo(path).Length > 44);
        }
    }
}
