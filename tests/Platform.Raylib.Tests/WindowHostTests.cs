using Streetline.Platform.Core;
using Streetline.Platform.Raylib.Hosting;

namespace Streetline.Platform.Raylib.Tests;

public class WindowHostTests
{
    [SkippableFact]
    public void WindowRunsFramesAndWritesAScreenshot()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run -a");
        var dir = Directory.CreateTempSubdirectory("streetline-shot-").FullName;
        try
        {
            using var host = new RaylibWindowHost(new WindowOptions { Width = 320, Height = 200, Frames = 10, ScreenshotFolder = dir, ScreenshotEvery = 100 });
            host.Open();
            using var engine = new Engine(new EngineOptions { Headless = false, ExceptionPolicy = ExceptionPolicy.Throw });
            host.Run(engine);
            Assert.Equal(10, engine.Time.FrameCount);
            var shot = Assert.Single(host.Screenshots);
            var bytes = File.ReadAllBytes(shot);
            Assert.True(bytes.Length > 100);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
