using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// On a car model's root: the model's data and references to its parts, remapped to the copy when the car is
/// instantiated. Body paint follows the garage's rule: the first of <see cref="BodyRenderers"/> is painted in its
/// slot 0 (<see cref="PaintSlots"/>[0]) and every further one in slot <see cref="MultiPos"/>; the same renderers and
/// slots serve random repaints of traffic. Wheel lists run front-left, front-right, rear-left, rear-right.
/// </summary>
public sealed class CarParts : Component
{
    /// <summary>Names of the wheel mount points, in list order.</summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    public CarModelInfo? Info;

    public List<MeshRenderer> BodyRenderers = [];

    /// <summary>For body renderer i, the material slot that holds the paint.</summary>
    public List<int> PaintSlots = [];

    /// <summary>The paint slot of every body renderer but the first.</summary>
    public int MultiPos = 1;

    /// <summary>The shared paint material of this model (what painting changes).</summary>
    public Material? Paint;

    /// <summary>The window glass: the shared player tint, or the traffic glass.</summary>
    public Material? TintMaterial;

    /// <summary>Wheel mount points (empty objects at the hubs; the fitted wheel model is their child "Wheel").</summary>
    public List<Transform> WheelPoints = [];

    /// <summary>Tyre radius of the mounts, metres.</summary>
    public float WheelRadius;

    /// <summary>Tyre width of the mounts, metres.</summary>
    public float WheelWidth;

    /// <summary>The driver's hip point; <see cref="DriverGo"/> sits there.</summary>
    public Transform? Seat;

    /// <summary>The steering wheel in front of the seat (player cars); it turns with the steering.</summary>
    public Transform? SteeringWheel;

    /// <summary>The seated driver figure, inactive unless the car is open-top and driving.</summary>
    public SceneObject? DriverGo;

    public List<SkinnedMeshRenderer> DriverBodyRenderers = [];

    public List<SkinnedMeshRenderer> DriverHelmetRenderers = [];

    /// <summary>The headlamp object (its renderer glows) and its lights, off until switched on.</summary>
    public SceneObject? Headlights;

    public List<Light> HeadlightLights = [];

    /// <summary>The rear lamp object: slot 0 is the tail-light material, swap in the brake material while braking.</summary>
    public SceneObject? BrakeLights;

    public List<Light> BrakeLightLights = [];

    /// <summary>The rear lamps' material while not braking, and while braking.</summary>
    public Material? TailLightMaterial;

    public Material? BrakeLightMaterial;

    /// <summary>Front and rear number plate texts.</summary>
    public List<TextMesh> PlateTexts = [];

    /// <summary>Police light bar lamps (red then blue objects) and their lights; empty on other cars.</summary>
    public List<SceneObject> SirenLamps = [];

    public List<Light> SirenLights = [];

    /// <summary>The body's box in the car's own frame, for a collider.</summary>
    public Bounds BodyBounds;

    /// <summary>Switches the headlamps' lights on or off (the lamp glass glows either way).</summary>
    public void SetHeadlights(bool on)
    {
        foreach (var light in HeadlightLights)
        {
            light.Enabled = on;
        }
    }

    /// <summary>Lights the rear lamps brighter, with their lights on, while <paramref name="braking"/>.</summary>
    public void SetBrakeLights(bool braking)
    {
        if (BrakeLights?.GetComponent<MeshRenderer>() is { } renderer && (braking ? BrakeLightMaterial : TailLightMaterial) is { } material)
        {
            // The lamp renderer has one slot; replacing the whole array also works on instantiated copies, whose
            // per-slot bookkeeping the renderer does not copy.
            renderer.SharedMaterials = [material];
        }
        foreach (var light in BrakeLightLights)
        {
            light.Enabled = braking;
        }
    }

    /// <summary>Writes <paramref name="text"/> on every number plate.</summary>
    public void SetPlateText(string text)
    {
        foreach (var plate in PlateTexts)
        {
            plate.Text = text;
        }
    }
}
