using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content;

/// <summary>
/// The few materials every model shares. Most surfaces use <see cref="Palette"/> or <see cref="PaletteGloss"/> and
/// take their colour from the palette texture; the rest are surfaces that need their own colour, transparency or
/// glow: paint, glass, lamps, lit windows. One set is made per <see cref="ModelLibrary"/>.
/// </summary>
public sealed class ContentMaterials
{
    public ContentMaterials()
    {
        PaletteTexture = Content.Palette.CreateTexture();
        Palette = Textured("Palette", 0.12f);
        PaletteGloss = Textured("Palette gloss", 0.55f);
        Foliage = Textured("Foliage", 0.05f);
        Tint = Glass("Window tint");
        TrafficGlass = Glass("Glass");
        Headlight = Glow("Headlight", new Color(1f, 0.98f, 0.9f), new Color(0.85f, 0.85f, 0.75f));
        TailLight = Glow("Tail light", new Color(0.75f, 0.06f, 0.05f), new Color(0.35f, 0.02f, 0.02f));
        BrakeLightOn = Glow("Brake light", new Color(1f, 0.1f, 0.08f), new Color(1.4f, 0.08f, 0.05f));
        SirenRed = Glow("Siren red", new Color(1f, 0.1f, 0.1f), new Color(1.2f, 0.05f, 0.05f));
        SirenBlue = Glow("Siren blue", new Color(0.15f, 0.3f, 1f), new Color(0.05f, 0.15f, 1.3f));
        RoofSign = Glow("Roof sign", new Color(1f, 0.9f, 0.45f), new Color(0.7f, 0.6f, 0.2f));
        LampGlow = Glow("Street lamp", new Color(1f, 0.95f, 0.8f), new Color(1f, 0.82f, 0.5f));
        WindowDay = new Material("Windows day") { Color = new Color(0.34f, 0.44f, 0.56f), Smoothness = 0.85f };
        WindowNight = new Material("Windows night") { Color = new Color(1f, 0.86f, 0.55f), Smoothness = 0.3f, EmissionColor = new Color(0.95f, 0.78f, 0.45f) };
        Water = new Material("Water") { Color = new Color(0.25f, 0.5f, 0.7f, 0.85f), Smoothness = 0.95f, RenderMode = RenderMode.Transparent };
    }

    public Texture2D PaletteTexture { get; }

    /// <summary>Matt palette surfaces: walls, ground, furniture, trees.</summary>
    public Material Palette { get; }

    /// <summary>Shinier palette surfaces: car trim, chrome, rims, tyres, metal.</summary>
    public Material PaletteGloss { get; }

    /// <summary>Leaves and grass: palette colours, no highlight.</summary>
    public Material Foliage { get; }

    /// <summary>The players' cars' window glass, shared by every player car (the garage's tint changes all of them).</summary>
    public Material Tint { get; }

    /// <summary>Window glass of traffic and opponent cars, apart from the players' tint.</summary>
    public Material TrafficGlass { get; }

    public Material Headlight { get; }

    /// <summary>Rear lamps while not braking.</summary>
    public Material TailLight { get; }

    /// <summary>Rear lamps while braking: put it in the brake-light renderers' slot 0 and back to <see cref="TailLight"/>.</summary>
    public Material BrakeLightOn { get; }

    public Material SirenRed { get; }

    public Material SirenBlue { get; }

    public Material RoofSign { get; }

    public Material LampGlow { get; }

    /// <summary>Building windows by day; the night ambience puts <see cref="WindowNight"/> in the same slot.</summary>
    public Material WindowDay { get; }

    /// <summary>Lit building windows.</summary>
    public Material WindowNight { get; }

    public Material Water { get; }

    /// <summary>A new body paint in <paramref name="color"/>: palette-textured (paint faces sample white) and glossy.</summary>
    public Material Paint(string name, Color color) => new(name) { Color = color, MainTexture = PaletteTexture, Smoothness = 0.78f };

    /// <summary>A palette material tinted with <paramref name="color"/> (driver skins, liveries).</summary>
    public Material Tinted(string name, Color color, float smoothness) =>
        new(name) { Color = color, MainTexture = PaletteTexture, Smoothness = smoothness };

    private Material Textured(string name, float smoothness) => new(name) { MainTexture = PaletteTexture, Smoothness = smoothness };

    private static Material Glass(string name) => new(name)
    {
        Color = new Color(0.06f, 0.08f, 0.11f, 0.72f),
        Smoothness = 0.92f,
        RenderMode = RenderMode.Transparent,
    };

    private static Material Glow(string name, Color color, Color emission) => new(name) { Color = color, EmissionColor = emission, Smoothness = 0.6f };
}
