namespace Streetline.Platform.Raylib.Hosting;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Frames to run before closing; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Folder for PNG screenshots; null takes none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A screenshot every this many frames, and one at exit.</summary>
    public int ScreenshotEvery { get; init; } = 60;
}
