/*
 * Keeps one GPU copy per texture object, tagged with the version it was uploaded from. Get returns
 * that copy while the versions match, and otherwise unloads it and stores a new one made by
 * Upload. Upload itself records nothing, so a direct caller owns the handle it gets. Loading and
 * unloading both need the window's OpenGL context to be open.
 */
using Raylib_cs;
using Streetline.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>Uploads textures on first use and after each <see cref="Platform.Rendering.Texture2D.Apply"/>.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Platform.Rendering.Texture2D, (int Version, RlTexture Texture)> _textures = [];

    public RlTexture Get(Platform.Rendering.Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        // After a failed lookup entry is default, so its Id is 0; a non-zero Id is an outdated
        // copy that would leak once overwritten.
        if (entry.Texture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        var uploaded = Upload(texture);
        _textures[texture] = (texture.Version, uploaded);
        return uploaded;
    }

    public static RlTexture Upload(Platform.Rendering.Texture2D texture)
    {
        var pixels = texture.PixelSpan;
        RlTexture result;
        // Raylib reads through a raw pointer, so the pixels stay pinned until the load call has
        // returned.
        fixed (Color32* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            result = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // Must precede the filter call, which reads the mipmap count this stores in result.
        if (texture.MipMaps && texture.FilterMode != FilterMode.Point)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref result);
        }
        Raylib_cs.Raylib.SetTextureFilter(result, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => texture.MipMaps ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(result, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return result;
    }

    public void ReleaseDestroyed()
    {
        // ToList finishes the enumeration before the loop starts removing entries.
        foreach (var texture in _textures.Keys.Where(t => t.IsDestroyed).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var (_, texture) in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
    }
}
