/*
 * Checks the raylib window host in real windows, and the GraphicsDevice checks that tell software
 * drawing from a graphics card. The window tests open a host, run an engine in it for a few frames
 * and read the outcome from the host, the engine or the disk; they are skipped without a display.
 * The GraphicsDevice tests open no window: one passes renderer names, the other a temporary folder
 * laid out for each case.
 */
using Streetline.Platform.Core;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Platform.Raylib.Rendering;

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
            // The screenshot interval is longer than the run of 10 frames, yet exactly one shot is
            // expected.
            using var host = new RaylibWindowHost(new WindowOptions { Width = 320, Height = 200, Frames = 10, ScreenshotFolder = dir, ScreenshotEvery = 100 });
            host.Open();
            using var engine = new Engine(new EngineOptions { Headless = false, ExceptionPolicy = ExceptionPolicy.Throw });
            host.Run(engine);
            Assert.Equal(10, engine.Time.FrameCount);
            var shot = Assert.Single(host.Screenshots);
            var bytes = File.ReadAllBytes(shot);
            Assert.True(bytes.Length > 100);
            // A PNG file begins with these four bytes, so this proves the format and not just that
            // something was written.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Microsoft Basic Render Driver software rasterizer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_by_their_renderer_name(string? name, bool software)
    {
        // The word Mesa alone does not decide, as it occurs in both a software and a hardware
        // case. A missing or empty name counts as not software.
        Assert.Equal(software, GraphicsDevice.IsSoftwareRenderer(name));
    }

    [SkippableTheory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("renderD128", false)]
    public void A_linux_machine_without_graphics_device_nodes_is_known_to_draw_in_software(string? node, bool none)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "device nodes are a Linux matter");
        string folder = Path.Combine(Path.GetTempPath(), "streetline-dri-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Null leaves the folder missing, an empty string leaves it empty, and a name puts an
            // ordinary file in it, which is enough to count as a device node here.
            if (node is not null)
            {
                Directory.CreateDirectory(folder);
                if (node.Length > 0)
                {
                    File.WriteAllText(Path.Combine(folder, node), "");
                }
            }
            Assert.Equal(none, GraphicsDevice.HasNoGraphicsDevice(folder));
        }
        finally
        {
            // Deleting a missing folder throws, and in the null case it was never created.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // A software rasteriser also gets its 3D view handed over in parts, and the engine is told what it draws on.
    [SkippableFact]
    public void A_window_asking_for_multisampling_gets_it_only_on_a_graphics_card()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run -a");
        // Both smoothing options are requested so that the host has to choose: a card gets
        // multisampling, a software rasteriser gets the renderer's edge smoothing. The null flush
        // setting leaves that number to the host as well.
        using var host = new RaylibWindowHost(new WindowOptions { Width = 320, Height = 200, AntiAliasing = true, EdgeSmoothing = true, FlushEveryTriangles = null, Frames = 1 });
        host.Open();

        Assert.NotEqual("", host.GraphicsRenderer);
        Assert.Equal(GraphicsDevice.IsSoftwareRenderer(host.GraphicsRenderer), host.IsSoftwareRenderer);
        Assert.Equal(!host.IsSoftwareRenderer, host.Multisampling);
        Assert.Equal(host.IsSoftwareRenderer, host.Renderer.EdgeSmoothing);
        Assert.Equal(host.IsSoftwareRenderer ? RaylibWindowHost.SoftwareFlushTriangles : 0, host.Renderer.FlushEveryTriangles);

        using var engine = new Engine();
        host.Run(engine);
        // Read only after Run, because that call is where the host first meets this engine.
        Assert.Equal(host.IsSoftwareRenderer, engine.Device.SoftwareGraphics);
        // Releases the renderer while the window is still open; the engine and then the host are
        // disposed at the end of the method.
        host.Renderer.Dispose();
    }
}
