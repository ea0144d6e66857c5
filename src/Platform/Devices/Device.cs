namespace Streetline.Platform.Devices;

/// <summary>Facts about the machine the game runs on.</summary>
public sealed class Device
{
    /// <summary>Installed memory in megabytes, as the runtime reports it.</summary>
    public int SystemMemorySize { get; init; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>When false the screen may dim and sleep while the game runs; the window host keeps it awake when true.</summary>
    public bool KeepScreenAwake { get; set; } = true;

    /// <summary>
    /// True when the window draws on a software rasteriser, where every pixel costs processor time; the window host
    /// sets it once it knows. The game then starts at a lighter graphics quality unless one is stored.
    /// </summary>
    public bool SoftwareGraphics { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;
}
