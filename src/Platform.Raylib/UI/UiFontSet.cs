using Raylib_cs;
using Streetline.Platform.Logging;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.UI;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular, bold, oblique) from the usual system font folders, rasterised at a
/// few sizes and drawn scaled from the nearest larger one; Raylib's built-in font when DejaVu is not installed.
/// Needs the window's graphics context; main thread only.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    private static readonly int[] s_sizes = [14, 18, 24, 32, 40, 48, 64, 80, 96, 128];
    private static readonly string[] s_folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
    ];

    private readonly Dictionary<(FontStyle Style, int Size), Font> _fonts = [];
    private readonly Dictionary<FontStyle, string?> _files = [];
    private readonly int[] _codepoints = BuildCodepoints();

    public UiFontSet(Log? log = null)
    {
        _files[FontStyle.Regular] = Find("DejaVuSans.ttf");
        _files[FontStyle.Bold] = Find("DejaVuSans-Bold.ttf") ?? _files[FontStyle.Regular];
        _files[FontStyle.Italic] = Find("DejaVuSans-Oblique.ttf") ?? _files[FontStyle.Regular];
        _files[FontStyle.BoldItalic] = Find("DejaVuSans-BoldOblique.ttf") ?? _files[FontStyle.Bold];
        RegularFile = _files[FontStyle.Regular];
        if (RegularFile is null)
        {
            log?.Warning("No DejaVu Sans font found in the system font folders; the interface uses Raylib's built-in font.");
        }
    }

    /// <summary>The regular font file in use, or null for Raylib's built-in font.</summary>
    public string? RegularFile { get; }

    /// <summary>A font for text of <paramref name="pixelSize"/> pixels, rasterised at that size or the next larger one.</summary>
    public Font Get(bool bold, bool italic, float pixelSize)
    {
        var style = (bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0);
        string? file = _files[style];
        if (file is null)
        {
            return Rl.GetFontDefault();
        }
        int size = s_sizes[^1];
        foreach (int s in s_sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }
        if (!_fonts.TryGetValue((style, size), out var font))
        {
            font = Rl.LoadFontEx(file, size, _codepoints, _codepoints.Length);
            if (!Rl.IsFontValid(font))
            {
                font = Rl.GetFontDefault();
            }
            else
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
            _fonts[(style, size)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        var builtIn = Rl.GetFontDefault();
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn.Texture.Id)
            {
                Rl.UnloadFont(font);
            }
        }
        _fonts.Clear();
    }

    private static string? Find(string fileName)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = s_folders.Concat([Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts")]);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                return path;
            }
        }
        // Distributions differ in where they put it: look one level down in the main font folder.
        const string root = "/usr/share/fonts";
        if (Directory.Exists(root))
        {
            foreach (var dir in Directory.EnumerateDirectories(root))
            {
                var path = Path.Combine(dir, fileName);
                if (File.Exists(path))
                {
                    return path;
                }
                foreach (var sub in Directory.EnumerateDirectories(dir))
                {
                    path = Path.Combine(sub, fileName);
                    if (File.Exists(path))
                    {
                        return path;
                    }
                }
            }
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        // Stars, dot, dashes, quotes, ellipsis, bullet, euro, arrows, check and cross marks, triangles.
        list.AddRange([0x2605, 0x2606, 0x25CF, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return [.. list];
    }

    [Flags]
    private enum FontStyle
    {
        Regular = 0,
        Bold = 1,
        Italic = 2,
        BoldItalic = 3,
    }
}
