namespace Streetline.Platform.Raylib.Hosting;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Four-sample anti-aliasing. On by default; STREETLINE_MSAA=0 turns it off. A software renderer (Mesa llvmpipe
    /// under Xvfb) never gets it: there it costs more than the whole scene (see <see cref="EdgeSmoothing"/>).
    /// </summary>
    public bool AntiAliasing { get; init; } = Environment.GetEnvironmentVariable("STREETLINE_MSAA") != "0";

    /// <summary>
    /// Where a software rasteriser makes the window go without multisampling, smooth edges with a screen-space pass
    /// instead. Off by default: on such a rasteriser the pass and the wait it forces for the 3D view cost 2.6 to 7 ms
    /// a frame at 1280x720, a fifth of the frame; STREETLINE_EDGE_SMOOTHING=1 turns it on.
    /// </summary>
    public bool EdgeSmoothing { get; init; } = Environment.GetEnvironmentVariable("STREETLINE_EDGE_SMOOTHING") == "1";

    /// <summary>
    /// Triangles of the 3D view handed to the driver at a time (0: all at the swap); null lets the host choose, which
    /// hands them over in parts on a software rasteriser only. Set from STREETLINE_FLUSH_TRIANGLES when it holds a number.
    /// </summary>
    public int? FlushEveryTriangles { get; init; } = ReadFlushTriangles();

    /// <summary>Frames to run before closing; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Folder for PNG screenshots; null takes none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A screenshot every this many frames, and one at exit.</summary>
    public int ScreenshotEvery { get; init; } = 60;

    private static int? ReadFlushTriangles() =>
        int.TryParse(Environment.GetEnvironmentVariable("STREETLINE_FLUSH_TRIANGLES"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) && value >= 0
            ? value
            : null;
}
