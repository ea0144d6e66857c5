using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// The materials of the road templates, one set shared by every template of a library. The asphalt carries the
/// centre-line texture that the road's texture-coordinate generator lays along the track.
/// </summary>
public sealed class TrackMaterials
{
    public TrackMaterials()
    {
        Asphalt = new Material("Asphalt") { Color = new Color(1f, 1f, 1f), Smoothness = 0.15f, MainTexture = CreateAsphaltTexture() };
        Marking = new Material("Road marking") { Color = new Color(0.93f, 0.93f, 0.9f), Smoothness = 0.3f };
        Kerb = new Material("Kerb") { Color = new Color(0.72f, 0.71f, 0.68f), Smoothness = 0.1f };
        Pavement = new Material("Pavement") { Color = new Color(0.52f, 0.5f, 0.47f), Smoothness = 0.1f };
        Steel = new Material("Barrier steel") { Color = new Color(0.74f, 0.76f, 0.78f), Smoothness = 0.6f };
        Post = new Material("Barrier post") { Color = new Color(0.35f, 0.36f, 0.38f), Smoothness = 0.4f };
        LampPole = new Material("Lamp pole") { Color = new Color(0.22f, 0.24f, 0.26f), Smoothness = 0.4f };
        LampLight = new Material("Lamp light") { Color = new Color(1f, 0.9f, 0.7f), EmissionColor = new Color(1f, 0.85f, 0.55f) };
        Concrete = new Material("Bridge concrete") { Color = new Color(0.62f, 0.6f, 0.57f), Smoothness = 0.1f };
    }

    public Material Asphalt { get; }
    public Material Marking { get; }
    public Material Kerb { get; }
    public Material Pavement { get; }
    public Material Steel { get; }
    public Material Post { get; }
    public Material LampPole { get; }
    public Material LampLight { get; }
    public Material Concrete { get; }

    /// <summary>
    /// One tile of road: <see cref="RoadProfile.MarkingTileWidth"/> across (u) by <see cref="RoadProfile.MarkingTileLength"/>
    /// along (v), grey asphalt with a dashed white centre line at u = 0.5 for the first quarter of v.
    /// </summary>
    public static Texture2D CreateAsphaltTexture()
    {
        const int width = 256;
        const int height = 64;
        var texture = new Texture2D(width, height) { Name = "Asphalt with centre line", WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
        var pixels = new Color32[width * height];
        // A fixed seed: the same texture on every run.
        var random = new Random(1207);
        float metresPerTexel = RoadProfile.MarkingTileWidth / width;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float grey = 0.26f + (float)random.NextDouble() * 0.05f;
                var c = new Color(grey, grey, grey * 1.02f);
                float fromCentre = MathF.Abs((x + 0.5f) - width / 2f) * metresPerTexel;
                bool dash = y < height / 4;
                if (dash && fromCentre < 0.08f)
                {
                    c = new Color(0.92f, 0.92f, 0.88f);
                }
                pixels[y * width + x] = c;
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
