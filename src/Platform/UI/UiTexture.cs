namespace Streetline.Platform.UI;

/// <summary>
/// Pixels for interface images, kept readable so a colour picker can sample them. Row 0 is the bottom row, so
/// (x, y) counts from the lower-left corner like the canvas does. Call <see cref="Apply"/> after changing pixels so
/// the backend uploads them again. Main thread only.
/// </summary>
public sealed class UiTexture
{
    private readonly UiColor[] _pixels;

    public UiTexture(int width, int height, UiColor[]? pixels = null, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels is not null && pixels.Length != width * height)
        {
            throw new ArgumentException($"{width}x{height} needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels is null ? new UiColor[width * height] : (UiColor[])pixels.Clone();
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grows with every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when drawn scaled; false keeps hard pixel edges (palettes).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Opaque slot for the backend's uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The pixels, bottom row first.</summary>
    public ReadOnlySpan<UiColor> Pixels => _pixels;

    /// <summary>The pixel at (x, y) from the lower-left corner; coordinates are clamped to the edges.</summary>
    public UiColor GetPixel(int x, int y) =>
        _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>The pixel under a texture coordinate, u and v 0 to 1 from the lower-left corner.</summary>
    public UiColor GetPixelBilinear(float u, float v) => GetPixel((int)(u * Width), (int)(v * Height));

    public void SetPixel(int x, int y, UiColor color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        }
        _pixels[y * Width + x] = color;
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>A texture filled by a function of (x, y) from the lower-left corner.</summary>
    public static UiTexture Generate(int width, int height, Func<int, int, UiColor> pixel, string name = "Texture")
    {
        var pixels = new UiColor[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = pixel(x, y);
            }
        }
        return new UiTexture(width, height, pixels, name);
    }
}
