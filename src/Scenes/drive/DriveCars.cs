using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Drive;

/// <summary>Drivable cars of the game's own catalogue, fitted to the vehicle package as the city fits them.</summary>
internal sealed class DriveCars
{
    private readonly ModelLibrary _library;

    public DriveCars(ModelLibrary library)
    {
        _library = library;
    }

    /// <summary>A car of <paramref name="info"/> at a pose (yaw in degrees); a template stays inactive.</summary>
    public VehicleController Create(Scene scene, string name, CarModelInfo info, Vector3 position, float yaw, bool template = false)
    {
        var model = _library.CreateCar(scene, info);
        model.Name = name;
        if (template)
        {
            model.MakeTemplate();
        }
        model.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        return CityCars.Fit(model);
    }
}
