using Raylib_cs;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;

namespace Streetline.Platform.Raylib.Hosting;

/// <summary>
/// Draws a frame into the window: clears it and shows the frame rate. <see cref="BeforePresent"/> runs after
/// drawing and before the buffers swap, which is where a screenshot reads the finished frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    public Color ClearColor { get; set; } = new(24, 28, 36, 255);

    public bool ShowFrameRate { get; set; } = true;

    public Action? BeforePresent { get; set; }

    /// <summary>Drawers that paint over the 3D view in order (interface, debug text), each given the engine.</summary>
    public List<Action<Engine>> Overlays { get; } = [];

    public void Render(Engine engine)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ClearColor);
        foreach (var overlay in Overlays)
        {
            overlay(engine);
        }
        if (ShowFrameRate)
        {
            Raylib_cs.Raylib.DrawFPS(10, 10);
        }
        BeforePresent?.Invoke();
        Raylib_cs.Raylib.EndDrawing();
    }
}
