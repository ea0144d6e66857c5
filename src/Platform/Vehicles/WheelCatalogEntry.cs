using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>One interchangeable wheel: the model template fitted on each wheel, its radius in metres and its price in coins.</summary>
[Serializable]
public sealed class WheelCatalogEntry
{
    public string Name = "";
    public SceneObject? Model;
    public float Radius = 0.34f;
    public int Price;
}
