using StbImageSharp;
using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A 2D image of RGBA bytes. Texel (0, 0) is the lower-left corner, as texture coordinate (0, 0). Pixel edits are
/// seen by the renderer after <see cref="Apply"/>. Reading pixels needs <see cref="IsReadable"/>. Main thread only.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private string _name = "Texture";
    private Color32[] _pixels;

    /// <summary>A texture of <paramref name="width"/> x <paramref name="height"/> texels (each 1 to 16384), all transparent black.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 16384);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 16384);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Whether the renderer builds smaller copies for distant sampling.</summary>
    public bool MipMaps { get; set; } = true;

    public bool IsReadable { get; private set; } = true;

    /// <summary>Grows with every <see cref="Apply"/>; the renderer uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Decodes a PNG (or JPEG, BMP, TGA) image. Rows are stored bottom first. Throws <see cref="InvalidDataException"/>
    /// for data that is not an image or is larger than 16384 texels a side.
    /// </summary>
    public static Texture2D FromImageBytes(byte[] data, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable image: {e.Message}", e);
        }
        if (image.Width < 1 || image.Height < 1 || image.Width > 16384 || image.Height > 16384)
        {
            throw new InvalidDataException($"'{name}' has an unsupported size {image.Width}x{image.Height}.");
        }
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        var bytes = image.Data;
        for (int y = 0; y < image.Height; y++)
        {
            int source = (image.Height - 1 - y) * image.Width * 4;
            int target = y * image.Width;
            for (int x = 0; x < image.Width; x++, source += 4)
            {
                texture._pixels[target + x] = new Color32(bytes[source], bytes[source + 1], bytes[source + 2], bytes[source + 3]);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Reads an image file (see <see cref="FromImageBytes"/>).</summary>
    public static Texture2D Load(string path) => FromImageBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The texel at (x, y); outside the image the wrap mode decides (clamped to the edge, or repeated).</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        RequireReadable();
        return _pixels[Wrap(y, Height) * Width + Wrap(x, Width)];
    }

    /// <summary>Bilinear sample at texture coordinate (u, v), each 0 to 1 across the image.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f;
        float y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    /// <summary>Sets one texel; coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        RequireReadable();
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            _pixels[y * Width + x] = color;
        }
    }

    /// <summary>A copy of all texels, row by row from the bottom.</summary>
    public Color32[] GetPixels32()
    {
        RequireReadable();
        return (Color32[])_pixels.Clone();
    }

    /// <summary>Replaces all texels; needs exactly <see cref="Width"/> x <see cref="Height"/> of them.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        RequireReadable();
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Texture '{Name}' needs {_pixels.Length} pixels, not {pixels.Length}.", nameof(pixels));
        }
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        RequireReadable();
        Array.Fill(_pixels, (Color32)color);
    }

    /// <summary>Makes pixel edits visible to the renderer; <paramref name="makeNoLongerReadable"/> forbids further reads.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        Version++;
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    private int Wrap(int value, int size)
    {
        if (WrapMode == TextureWrapMode.Clamp)
        {
            return Math.Clamp(value, 0, size - 1);
        }
        int r = value % size;
        return r < 0 ? r + size : r;
    }

    private void RequireReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"Texture '{Name}' is not readable.");
        }
    }
}
