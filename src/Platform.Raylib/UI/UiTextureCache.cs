using Raylib_cs;
using Streetline.Platform.UI;
using Rl = Raylib_cs.Raylib;

namespace Streetline.Platform.Raylib.UI;

/// <summary>Uploads interface textures to the GPU once and again whenever their version changes.</summary>
public sealed class UiTextureCache : IDisposable
{
    private readonly List<Uploaded> _uploaded = [];

    /// <summary>The GPU copy of a texture, uploading it first when new or changed.</summary>
    public Texture2D Get(UiTexture texture)
    {
        if (texture.BackendHandle is Uploaded up && up.Version == texture.Version)
        {
            return up.Texture;
        }
        if (texture.BackendHandle is not Uploaded existing)
        {
            var image = Rl.GenImageColor(texture.Width, texture.Height, Color.Blank);
            existing = new Uploaded { Texture = Rl.LoadTextureFromImage(image) };
            Rl.UnloadImage(image);
            _uploaded.Add(existing);
            texture.BackendHandle = existing;
        }
        Rl.UpdateTexture(existing.Texture, ToRgba(texture));
        Rl.SetTextureFilter(existing.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        existing.Version = texture.Version;
        return existing.Texture;
    }

    public void Dispose()
    {
        foreach (var up in _uploaded)
        {
            Rl.UnloadTexture(up.Texture);
        }
        _uploaded.Clear();
    }

    /// <summary>RGBA bytes, top row first as the GPU copy expects (our pixels are bottom row first).</summary>
    private static byte[] ToRgba(UiTexture texture)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        var pixels = texture.Pixels;
        int i = 0;
        for (int y = texture.Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var (r, g, b, a) = pixels[y * texture.Width + x].ToBytes();
                bytes[i++] = r;
                bytes[i++] = g;
                bytes[i++] = b;
                bytes[i++] = a;
            }
        }
        return bytes;
    }

    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version = -1;
    }
}
