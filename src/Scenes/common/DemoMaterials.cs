/*
 * Makes the demo scenes' materials in code, with no image files: the constructor builds each one,
 * and the wall texture is painted pixel by pixel. Nothing is cached between instances, so another
 * DemoMaterials means another full set and another texture; objects share materials only when they
 * are built from the same instance. The properties have no setters, but the materials behind them
 * can still be altered, and a change shows on every object that uses that material.
 */
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Common;

/// <summary>The few shared materials of the demo street and the drive demo; tints come from vertex colours so the static batches stay few.</summary>
internal sealed class DemoMaterials
{
    public DemoMaterials()
    {
        Facade = new Material("Facade") { MainTexture = FacadeTexture(), Smoothness = 0.25f };
        Roof = new Material("Roof") { Color = new Color(0.3f, 0.3f, 0.32f), Smoothness = 0.1f };
        Road = new Material("Road") { Color = new Color(0.2f, 0.21f, 0.23f), Smoothness = 0.35f };
        // A method call can't sit in the object initializer, so this value is set once Road
        // exists.
        Road.SetFloat(Material.SmoothnessOverrideProperty, 0.37f);
        Sidewalk = new Material("Sidewalk") { Color = new Color(0.62f, 0.6f, 0.57f), Smoothness = 0.15f };
        Marking = new Material("Marking") { Color = new Color(0.92f, 0.9f, 0.8f), Smoothness = 0.3f };
        Metal = new Material("Metal") { Color = new Color(0.22f, 0.24f, 0.27f), Smoothness = 0.6f };
        LampGlow = new Material("Lamp") { Color = new Color(1f, 0.95f, 0.8f), EmissionColor = new Color(1f, 0.85f, 0.55f) };
        Bark = new Material("Bark") { Color = new Color(0.36f, 0.25f, 0.16f), Smoothness = 0.05f };
        // No colour is set here, so the leaves' tint has to come from the mesh's vertex colours.
        Leaves = new Material("Leaves") { Smoothness = 0.1f };
        Glass = new Material("Glass") { Color = new Color(0.08f, 0.1f, 0.14f), Smoothness = 0.9f };
        Headlight = new Material("Headlight") { Color = new Color(1f, 1f, 0.9f), EmissionColor = new Color(0.9f, 0.9f, 0.8f) };
        TailLight = new Material("Tail light") { Color = new Color(0.8f, 0.05f, 0.05f), EmissionColor = new Color(0.7f, 0.02f, 0.02f) };
        Tyre = new Material("Tyre") { Color = new Color(0.06f, 0.06f, 0.06f), Smoothness = 0.2f };
        SignBoard = new Material("Sign board") { Color = new Color(0.05f, 0.22f, 0.45f), Smoothness = 0.4f, EmissionColor = new Color(0.02f, 0.06f, 0.12f) };
        Paints =
        [
            new Material("Paint red") { Color = new Color(0.78f, 0.08f, 0.07f), Smoothness = 0.8f },
            new Material("Paint yellow") { Color = new Color(0.95f, 0.7f, 0.05f), Smoothness = 0.8f },
            new Material("Paint blue") { Color = new Color(0.08f, 0.25f, 0.75f), Smoothness = 0.8f },
            new Material("Paint white") { Color = new Color(0.9f, 0.9f, 0.92f), Smoothness = 0.8f },
            new Material("Paint black") { Color = new Color(0.07f, 0.07f, 0.08f), Smoothness = 0.85f },
            new Material("Paint green") { Color = new Color(0.1f, 0.55f, 0.25f), Smoothness = 0.8f },
        ];
    }

    public Material Facade { get; }
    public Material Roof { get; }
    public Material Road { get; }
    public Material Sidewalk { get; }
    public Material Marking { get; }
    public Material Metal { get; }
    public Material LampGlow { get; }
    public Material Bark { get; }
    public Material Leaves { get; }
    public Material Glass { get; }
    public Material Headlight { get; }
    public Material TailLight { get; }
    public Material Tyre { get; }
    public Material SignBoard { get; }
    /// <summary>
    /// The array can't be swapped after construction, but its slots can be overwritten; valid
    /// indices are 0 to 5, red to green.
    /// </summary>
    public Material[] Paints { get; }

    /// <summary>One storey of wall with a window, repeated every 3 metres: light wall, dark glass with a frame and sill.</summary>
    private static Texture2D FacadeTexture()
    {
        // At 3 metres a repeat, one pixel covers about 9 cm. The window and sill bounds below are
        // pixel positions for this size and don't scale with it.
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = "Facade", WrapMode = TextureWrapMode.Repeat };
        var wall = new Color(0.92f, 0.9f, 0.86f);
        var glass = new Color(0.26f, 0.34f, 0.45f);
        var glassTop = new Color(0.48f, 0.58f, 0.7f);
        var frame = new Color(0.55f, 0.55f, 0.56f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Columns 7 to 24 and rows 8 to 26. The pixels around the window and sill stay
                // plain wall on all four edges, so repeats join without a seam.
                bool window = x >= 7 && x < 25 && y >= 8 && y < 27;
                // A one-pixel frame plus a bar at column 16, which leaves panes 8 and 7 pixels
                // wide.
                bool border = window && (x == 7 || x == 24 || y == 8 || y == 26 || x == 16);
                // Two rows directly under the window, one pixel wider on each side; y therefore
                // counts upwards.
                bool sill = x >= 6 && x < 26 && y >= 6 && y < 8;
                var c = wall;
                // Tested before the glass, because border pixels also count as window.
                if (sill || border)
                {
                    c = frame;
                }
                else if (window)
                {
                    // Rows 8 and 26 are frame, so the glass blends from 1/18 at row 9 to 17/18 at
                    // row 25, lighter towards the top.
                    c = Color.Lerp(glass, glassTop, (y - 8) / 18f);
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }
}
