using System.Numerics;
using Raylib_cs;
using Streetline.Platform.Rendering;
using Color = Streetline.Platform.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// Draws the world's <see cref="GroundDecal"/>s after the solid world: the shadows blended over the ground, then the
/// pools, beams and streaks of light added to it, one effect draw per style. The depth test stays on (walls and cars
/// in front hide them) and they write no depth. Their soft shapes are small textures made here. Main thread only.
/// </summary>
internal sealed unsafe class GroundDecalPass : IDisposable
{
    private const int StyleCount = 4;

    /// <summary>
    /// The effect shader without its discard: a shader that may discard makes a software rasteriser shade every
    /// covered pixel before the depth test, and most of a decal lies hidden under the car or building it belongs to.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    private readonly RlTexture[] _textures = new RlTexture[StyleCount];
    private readonly List<DecalQuad>[] _placed = [[], [], [], []];

    // One buffer per style and frame, two frames' sets: a buffer the driver may still be reading is never rewritten.
    private readonly EffectBuffer[][] _buffers = [new EffectBuffer[StyleCount], new EffectBuffer[StyleCount]];
    private int _frame;

    public GroundDecalPass()
    {
        _textures[(int)DecalStyle.Shadow] = MakeTexture(64, 64, Blob);
        _textures[(int)DecalStyle.Pool] = MakeTexture(64, 64, Pool);
        _textures[(int)DecalStyle.Beam] = MakeTexture(64, 128, Beam);
        _textures[(int)DecalStyle.Streak] = MakeTexture(32, 128, Streak);
        foreach (var set in _buffers)
        {
            for (int i = 0; i < StyleCount; i++)
            {
                set[i] = new EffectBuffer(Fragment);
            }
        }
    }

    /// <summary>Decals drawn in the last frame, and the draw calls they took.</summary>
    public int Drawn { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last frame spent placing its decals (ground probes included), before drawing.</summary>
    public double PlaceMilliseconds { get; private set; }

    public void Draw(RenderFrame frame, GroundDecals decals)
    {
        Drawn = 0;
        DrawCalls = 0;
        var buffers = _buffers[++_frame & 1];
        foreach (var list in _placed)
        {
            list.Clear();
        }
        float reach = MathF.Min(decals.DrawDistance, frame.DrawDistance);
        var frustum = frame.Frustum;
        var camera = frame.CameraPosition;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var decal in decals.Items)
        {
            // A cheap first cut on the object's own position: a street holds hundreds of lamps' decals.
            float around = reach + decal.HalfSize.Length() * 2f + decal.Offset.Length();
            if (Vector3.DistanceSquared(decal.Transform.Position, camera) > around * around)
            {
                continue;
            }
            if (!decal.TryPlace(camera, out var quad))
            {
                continue;
            }
            float far = reach + quad.Radius;
            if (Vector3.DistanceSquared(quad.Center, camera) > far * far || !frustum.Intersects(quad.Center, quad.Radius))
            {
                continue;
            }
            _placed[(int)decal.Style].Add(quad);
        }
        for (int style = 0; style < StyleCount; style++)
        {
            var list = _placed[style];
            if (style != (int)DecalStyle.Shadow && list.Count > decals.MaxLightsPerKind)
            {
                list.Sort((a, b) => Vector3.DistanceSquared(a.Center, camera).CompareTo(Vector3.DistanceSquared(b.Center, camera)));
                list.RemoveRange(decals.MaxLightsPerKind, list.Count - decals.MaxLightsPerKind);
            }
        }
        PlaceMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (_placed.All(l => l.Count == 0))
        {
            return;
        }
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int style = 0; style < StyleCount; style++)
        {
            bool additive = style != (int)DecalStyle.Shadow;
            // Past a buffer's worth of one style the rest waits for a later frame: far more than a street shows.
            var buffer = buffers[style];
            foreach (var q in _placed[style])
            {
                if (buffer.IsFull)
                {
                    break;
                }
                buffer.AddQuad(q.A, q.B, q.C, q.D, Fogged(frame, q.Color, q.Center, additive));
                Drawn++;
            }
            if (buffer.QuadCount > 0)
            {
                buffer.Flush(_textures[style], additive);
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The frame's fog on a decal: light fades out with distance, a shadow thins into the fog.</summary>
    private static Color Fogged(RenderFrame frame, Color color, Vector3 position, bool additive)
    {
        if (!frame.FogEnabled)
        {
            return color;
        }
        float d = Vector3.Distance(position, frame.CameraPosition);
        float f = frame.FogMode switch
        {
            FogMode.Linear => Math.Clamp((d - frame.FogStart) / MathF.Max(frame.FogEnd - frame.FogStart, 1e-3f), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-frame.FogDensity * d),
            _ => 1f - MathF.Exp(-(frame.FogDensity * d) * (frame.FogDensity * d)),
        };
        return additive
            ? new Color(color.r * (1f - f), color.g * (1f - f), color.b * (1f - f), color.a)
            : new Color(color.r, color.g, color.b, color.a * (1f - f));
    }

    // Shapes: white, with the shape in alpha; u runs across, v along (0 at the light's end for beams and streaks).

    private static float Blob(float u, float v)
    {
        float x = MathF.Abs(u * 2f - 1f), y = MathF.Abs(v * 2f - 1f);
        float d = MathF.Pow(MathF.Pow(x, 3f) + MathF.Pow(y, 3f), 1f / 3f);
        return Smooth(1f, 0.5f, d);
    }

    private static float Pool(float u, float v)
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        float r = MathF.Min(1f, MathF.Sqrt(x * x + y * y));
        float fall = 1f - r;
        return fall * fall * (0.6f + 0.4f * fall);
    }

    private static float Beam(float u, float v)
    {
        // A fan that widens from a third of the width at the lamp to the full width, brightest a few metres ahead
        // and fading out softly, like the pool a low beam throws.
        float half = 0.35f + 0.65f * MathF.Sqrt(v);
        float x = MathF.Abs(u * 2f - 1f) / half;
        float across = Smooth(1f, 0.35f, x);
        float along = Smooth(0f, 0.2f, v) * Smooth(1f, 0.45f, v);
        return across * along;
    }

    private static float Streak(float u, float v)
    {
        float x = u * 2f - 1f;
        float across = MathF.Exp(-x * x * 5f) * Smooth(1f, 0.7f, MathF.Abs(x));
        float along = Smooth(0f, 0.05f, v) * MathF.Pow(1f - v, 1.3f);
        return across * along;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A white texture with <paramref name="shape"/>(u, v) in its alpha, filtered, clamped at the edges.</summary>
    public static RlTexture MakeTexture(int width, int height, Func<float, float, float> shape)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float a = Math.Clamp(shape((x + 0.5f) / width, (y + 0.5f) / height), 0f, 1f);
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }
        foreach (var set in _buffers)
        {
            foreach (var buffer in set)
            {
                buffer.Dispose();
            }
        }
    }
}
