using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Freeroam;

/// <summary>
/// Gives a traffic or opponent car a random paint at start, in its own material instances so other cars keep
/// theirs, and with <see cref="randomizeWheels"/> a random wheel from the scene's <see cref="WheelCatalog"/>.
/// </summary>
public sealed class RandomizeColor : Component
{
    public Color[] AvailableColors = [];

    public MeshRenderer[] Body = [];

    /// <summary>For body renderer i, the material slot that takes the colour.</summary>
    public int[] BodyOrder = [];

    public bool randomizeWheels;

    /// <summary>Source of the picks; null draws from the engine's "car paint" stream.</summary>
    public Random? Rng;

    private Random Picks => Rng ??= Engine.Randomness.Stream("car paint");

    /// <summary>When <see cref="randomizeWheels"/> is set, fits a wheel picked uniformly from the catalogue through the car's controller.</summary>
    public void RandomWheels()
    {
        if (!randomizeWheels || WheelCatalog.Of(Engine) is not { Count: > 0 } catalog || GetComponent<VehicleController>() is not { } car)
        {
            return;
        }
        car.ChangeWheels(catalog[Picks.Next(catalog.Count)]);
    }

    protected override void Start()
    {
        if (AvailableColors.Length > 0)
        {
            var color = AvailableColors[Picks.Next(AvailableColors.Length)];
            for (int i = 0; i < Body.Length && i < BodyOrder.Length; i++)
            {
                if (Body[i] is { IsDestroyed: false } renderer && BodyOrder[i] >= 0 && BodyOrder[i] < renderer.MaterialCount
                    && renderer.GetMaterialInstance(BodyOrder[i]) is { } paint)
                {
                    paint.Color = color;
                }
            }
        }
        RandomWheels();
    }
}
