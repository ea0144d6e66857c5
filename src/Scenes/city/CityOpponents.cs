using Streetline.Platform.Core;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Content;

namespace Streetline.Scenes.City;

/// <summary>The race opponents' car templates: the library's opponent models, fitted to drive, kept inactive under one object.</summary>
public static class CityOpponents
{
    public const string ObjectName = "Opponent Cars";

    /// <summary>Makes the opponent templates under a new "Opponent Cars" object; each is a drivable car (see <see cref="CityCars.Fit"/>).</summary>
    public static List<SceneObject> Create(Scene scene, ModelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(library);
        var holder = scene.CreateObject(ObjectName);
        var cars = library.CreateOpponentTemplates(scene, holder.Transform);
        foreach (var car in cars)
        {
            CityCars.Fit(car);
        }
        return cars;
    }
}
