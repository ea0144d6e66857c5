using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content;

/// <summary>
/// The small texture of colour swatches every model samples: a face takes its colour by pointing all its texture
/// coordinates at the middle of one swatch, so buildings, props and car trim of any colour share one material and
/// merge into few static batches. Point-sampled without mip maps, so neighbouring swatches never bleed.
/// </summary>
public static class Palette
{
    /// <summary>Swatches per row and per column.</summary>
    public const int Columns = 8;

    /// <summary>Texels per swatch side.</summary>
    public const int SwatchTexels = 4;

    public const int TextureSize = Columns * SwatchTexels;

    private static readonly Color32[] s_colors =
    [
        Rgb(245, 245, 242), Rgb(232, 226, 212), Rgb(190, 192, 196), Rgb(128, 130, 136),
        Rgb(72, 74, 80), Rgb(44, 45, 50), Rgb(16, 16, 18), Rgb(205, 210, 218),
        Rgb(26, 26, 28), Rgb(52, 50, 50), Rgb(70, 40, 36), Rgb(30, 31, 34),
        Rgb(240, 240, 236), Rgb(244, 200, 40), Rgb(236, 236, 228), Rgb(238, 192, 40),
        Rgb(236, 222, 190), Rgb(214, 188, 140), Rgb(160, 78, 58), Rgb(196, 104, 70),
        Rgb(150, 182, 214), Rgb(160, 200, 160), Rgb(224, 170, 176), Rgb(168, 166, 160),
        Rgb(96, 106, 120), Rgb(210, 160, 70), Rgb(58, 134, 138), Rgb(170, 220, 196),
        Rgb(170, 150, 200), Rgb(62, 60, 64), Rgb(150, 62, 48), Rgb(226, 222, 214),
        Rgb(92, 158, 64), Rgb(70, 126, 50), Rgb(130, 182, 70), Rgb(76, 140, 52),
        Rgb(46, 100, 42), Rgb(36, 86, 56), Rgb(104, 72, 46), Rgb(150, 102, 62),
        Rgb(200, 182, 150), Rgb(170, 160, 144), Rgb(54, 56, 60), Rgb(200, 198, 190),
        Rgb(70, 130, 180), Rgb(220, 70, 110), Rgb(250, 210, 60), Rgb(110, 80, 56),
        Rgb(230, 186, 150), Rgb(150, 100, 70), Rgb(34, 34, 38), Rgb(30, 40, 56),
        Rgb(22, 28, 38), Rgb(70, 100, 140), Rgb(40, 120, 90), Rgb(200, 50, 44),
        Rgb(150, 156, 164), Rgb(212, 172, 60), Rgb(200, 30, 30), Rgb(40, 80, 200),
        Rgb(30, 70, 150), Rgb(30, 120, 70), Rgb(24, 40, 100), Rgb(210, 36, 30),
    ];

    /// <summary>Number of swatches (every <see cref="Swatch"/> value has one).</summary>
    public static int Count => s_colors.Length;

    /// <summary>The swatch's colour.</summary>
    public static Color ColorOf(Swatch swatch) => s_colors[(int)swatch];

    /// <summary>The texture coordinate of the middle of the swatch.</summary>
    public static Vector2 Uv(Swatch swatch)
    {
        int index = (int)swatch;
        int column = index % Columns;
        int row = index / Columns;
        return new Vector2((column + 0.5f) / Columns, (row + 0.5f) / Columns);
    }

    /// <summary>A new palette texture (8 x 8 swatches of 4 x 4 texels).</summary>
    public static Texture2D CreateTexture()
    {
        var texture = new Texture2D(TextureSize, TextureSize)
        {
            Name = "Palette",
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
            MipMaps = false,
        };
        var pixels = new Color32[TextureSize * TextureSize];
        for (int y = 0; y < TextureSize; y++)
        {
            for (int x = 0; x < TextureSize; x++)
            {
                int index = (y / SwatchTexels) * Columns + x / SwatchTexels;
                pixels[y * TextureSize + x] = index < s_colors.Length ? s_colors[index] : s_colors[0];
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Color32 Rgb(byte r, byte g, byte b) => new(r, g, b, 255);
}
