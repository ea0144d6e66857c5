namespace Streetline.Platform.Raylib.Hosting;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Four-sample anti-aliasing. On by default; STREETLINE_MSAA=0 turns it off, which a software renderer (Mesa
    /// llvmpipe under Xvfb) needs for interactive frame rates: there it costs about five times the frame.
    /// </summary>
    public bool AntiAliasing { get; init; } = Environment.GetEnvironmentVariable("STREETLINE_MSAA") != "0";

    /// <summary>Frames to run before closing; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Folder for PNG screenshots; null takes none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A screenshot every this many frames, and one at exit.</summary>
    public int ScreenshotEvery { get; init; } = 60;
}
