/*
 * Draws a user interface scene through a real raylib window and checks the pixels that reach the
 * screen. Render opens the window, puts the UI renderer and then a screen grabber in the host's
 * overlay list, runs an engine for a set number of frames and hands back the last grab. CountNear
 * then counts the pixels of a rectangle that are close to a given colour. The test needs a display
 * and is skipped where DISPLAY is unset.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Raylib.Hosting;
using Streetline.Platform.Raylib.UI;
using Streetline.Platform.UI;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because raylib keeps a
/// single window per process.
/// </summary>
[Collection("Window")]
public class InterfaceDrawingTests
{
    /// <summary>Renders frames of a scene built by <paramref name="build"/> and returns the last frame's pixels.</summary>
    private static Raylib_cs.Color[,] Render(Action<Engine> build, int frames, int width = 640, int height = 360)
    {
        using var host = new RaylibWindowHost(new WindowOptions { Width = width, Height = height, Frames = frames });
        host.Open();
        using var ui = new RaylibUiRenderer();
        // Added ahead of the grabber, so that with overlays run in list order the interface is
        // already drawn when the pixels are read.
        host.Renderer.Overlays.Add(ui.Draw);
        host.Renderer.ShowFrameRate = false;
        Raylib_cs.Color[,]? pixels = null;
        host.Renderer.Overlays.Add(_ =>
        {
            // Raylib queues draw calls in a batch; without this flush the latest shapes could be
            // missing from the image read back.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    pixels[x, y] = Rl.GetImageColor(image, x, y);
                }
            }
            // The image lives in native memory that the garbage collector does not free, and one
            // is loaded per frame.
            Rl.UnloadImage(image);
        });
        using var engine = new Engine();
        build(engine);
        host.Run(engine);
        // Stays null unless a frame was drawn, so frames must be at least 1.
        return pixels!;
    }

    /// <summary>
    /// The rectangle excludes x1 and y1 and must lie inside the image. A pixel counts when red,
    /// green and blue each differ by less than 40, so white accepts 216 to 255; alpha is ignored.
    /// </summary>
    private static int CountNear(Raylib_cs.Color[,] pixels, Raylib_cs.Color color, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = pixels[x, y];
                if (Math.Abs(p.R - color.R) < 40 && Math.Abs(p.G - color.G) < 40 && Math.Abs(p.B - color.B) < 40)
                {
                    n++;
                }
            }
        }
        return n;
    }

    [SkippableFact]
    public void Large_bold_text_and_a_half_filled_bar_reach_the_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var pixels = Render(engine =>
        {
            var canvas = UiFactory.CreateCanvas(engine.ActiveScene);
            var label = UiFactory.CreateText(canvas.Transform, "Big", "WELCOME, DRIVER!", 96f, bold: true);
            // The offset of 40 plus the height of 140 makes the 180 units checked below; 1920
            // units across 640 pixels is a scale of one third, hence 60 pixels.
            UiFactory.Rect(label).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1400f, 140f));
            var bar = UiFactory.CreateImage(canvas.Transform, "Bar", UiColor.Red);
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.5f;
            UiFactory.Rect(bar).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(1920f, 100f));
        }, frames: 3);

        // The label covers the top 180 canvas units (60 px at 640x360); white glyph pixels must be there.
        Assert.True(CountNear(pixels, new Raylib_cs.Color(255, 255, 255, 255), 0, 0, 640, 60) > 200);
        // The bar fills the left half of the bottom 100 units (33 px) and nothing of the right half.
        Assert.True(CountNear(pixels, new Raylib_cs.Color(255, 0, 0, 255), 0, 330, 318, 360) > 318 * 25);
        // Half of 640 is 320, and columns 318 to 321 are left out of both counts so that a soft
        // edge cannot decide the result.
        Assert.Equal(0, CountNear(pixels, new Raylib_cs.Color(255, 0, 0, 255), 322, 330, 640, 360));
    }
}
