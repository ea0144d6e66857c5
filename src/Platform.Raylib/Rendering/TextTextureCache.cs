/*
 * Turns text into textures on demand and owns them until the text changes, is destroyed, or the
 * cache is disposed. The constructor picks one font for all texts; Get then compares the stored
 * version and size with the text's and calls Render only when they differ. Render lays the lines
 * out in a CPU image and uploads it. ReleaseDestroyed has to be called from time to time, as the
 * dictionary otherwise keeps destroyed texts and their textures. Everything here calls Raylib, so
 * the window must exist before construction and until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Streetline.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Draws each world-space text's glyphs once into a texture (white, tinted when drawn) and again only when its text
/// or size changes. Uses DejaVu Sans Bold from the usual font folders, else Raylib's own font.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    /// <summary>
    /// Tried in order; the first file that exists and loads as a valid font wins, so put preferred
    /// faces first.
    /// </summary>
    private static readonly string[] s_fontPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private readonly Dictionary<TextMesh, Entry> _entries = [];
    private readonly Font _font;
    /// <summary>
    /// True only when the font came from a file. Raylib's default font belongs to Raylib, so
    /// Dispose must leave it alone.
    /// </summary>
    private readonly bool _ownFont;

    public TextTextureCache()
    {
        foreach (var path in s_fontPaths)
        {
            if (File.Exists(path))
            {
                // Glyphs are rasterised once at 128 pixels and scaled to each text's size when
                // drawn. Passing no code points loads Raylib's default character set.
                _font = Raylib_cs.Raylib.LoadFontEx(path, 128, null!, 0);
                if (Raylib_cs.Raylib.IsFontValid(_font) && _font.Texture.Id != 0)
                {
                    Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                    _ownFont = true;
                    return;
                }
            }
        }
        _font = Raylib_cs.Raylib.GetFontDefault();
    }

    public readonly record struct Entry(int Version, int FontSize, RlTexture Texture, int Lines);

    /// <summary>
    /// The returned texture stays owned by the cache: callers must not unload it, nor keep it past
    /// a later Get for the same text, which may replace it. Alignment and line spacing are not
    /// compared, so a change to them shows only along with a new Version or FontSize.
    /// </summary>
    public Entry Get(TextMesh text)
    {
        if (_entries.TryGetValue(text, out var entry) && entry.Version == text.Version && entry.FontSize == text.FontSize)
        {
            return entry;
        }
        // After a miss the entry is the default value with texture id 0, so only an outdated
        // texture is unloaded.
        if (entry.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        entry = Render(text);
        _entries[text] = entry;
        return entry;
    }

    private Entry Render(TextMesh text)
    {
        var lines = text.Text.Split('\n');
        int size = text.FontSize;
        float spacing = size / 16f;
        // At size 64 and line spacing 1.2 this is 76.8 rounded up to 77; with a padding of 8, two
        // lines make an image 2 * 77 + 16 = 170 pixels high.
        int lineHeight = (int)MathF.Ceiling(size * Math.Max(0.1f, text.LineSpacing));
        // Split returns at least one string even for empty text, so the Max below has an element
        // to work on.
        var widths = lines.Select(l => Raylib_cs.Raylib.MeasureTextEx(_font, l, size, spacing).X).ToArray();
        int pad = Math.Max(2, size / 8);
        int width = (int)MathF.Ceiling(widths.Max()) + pad * 2;
        int height = lineHeight * lines.Length + pad * 2;
        // The background is transparent white rather than transparent black, so that bilinear
        // filtering does not darken the glyph edges.
        var image = Raylib_cs.Raylib.GenImageColor(Math.Max(1, width), Math.Max(1, height), new Raylib_cs.Color(255, 255, 255, 0));
        for (int i = 0; i < lines.Length; i++)
        {
            float x = text.Alignment switch
            {
                TextAlignment.Left => pad,
                TextAlignment.Right => width - pad - widths[i],
                _ => (width - widths[i]) * 0.5f,
            };
            Raylib_cs.Raylib.ImageDrawTextEx(ref image, _font, lines[i], new Vector2(x, pad + i * lineHeight), size, spacing, Raylib_cs.Color.White);
        }
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // No mipmaps: on the software renderer a mipmapped text texture stalled every frame by about 30 ms.
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Entry(text.Version, text.FontSize, texture, lines.Length);
    }

    public void ReleaseDestroyed()
    {
        // The keys are copied to a list first because the loop removes entries from the
        // dictionary.
        foreach (var text in _entries.Keys.Where(t => t.IsDestroyed).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[text].Texture);
            _entries.Remove(text);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
        if (_ownFont)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
        }
    }
}
