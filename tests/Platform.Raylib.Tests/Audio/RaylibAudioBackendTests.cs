/*
 * Checks RaylibAudioBackend.Create on whatever machine runs the test: with a playback device the
 * real backend must run quietly, without one the null backend must take over with a single
 * warning.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Raylib.Audio;

namespace Streetline.Platform.Raylib.Tests.Audio;

[Collection("Window")]
public class RaylibAudioBackendTests
{
    [Fact]
    public void Without_a_playback_device_it_falls_back_to_the_null_backend_with_one_log_line()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        using var backend = RaylibAudioBackend.Create(log);
        // The machine decides which branch runs, so one run proves only one of the two outcomes.
        if (backend.HasDevice)
        {
            // A machine with sound: the real backend runs a frame without complaint.
            using var engine = new Engine(new EngineOptions { AudioBackend = backend, Log = log });
            engine.Run(2);
            Assert.Empty(memory.Entries);
            return;
        }
        Assert.IsType<NullAudioBackend>(backend);
        var entry = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal(RaylibAudioBackend.NoDeviceMessage, entry.Message);
    }
}
