using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// A brake lamp that lights exactly while its car brakes (<see cref="VehicleController.BrakeInput"/> above 0). Without
/// <see cref="OffMaterial"/> the lamp's renderer is shown only while braking; with it the lamp always shows, in
/// <see cref="OnMaterial"/> while braking and <see cref="OffMaterial"/> (the dim tail light) otherwise. The
/// <see cref="Lights"/> shine while braking.
/// </summary>
public sealed class BrakeLight2 : Component
{
    /// <summary>The car whose brake the lamp follows; the nearest one up the hierarchy when null.</summary>
    public VehicleController? car;

    /// <summary>The lamp's material while braking; null keeps the renderer's own.</summary>
    public Material? OnMaterial;

    /// <summary>The lamp's material while not braking; null hides the lamp instead.</summary>
    public Material? OffMaterial;

    public List<Light> Lights = [];

    [NonSerialized] private Renderer? m_Renderer;
    [NonSerialized] private bool _lit;
    [NonSerialized] private bool _applied;

    /// <summary>True while the lamp shows braking.</summary>
    public bool Lit => _lit;

    protected override void Start()
    {
        car ??= GetComponentInParent<VehicleController>();
        m_Renderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        bool lit = car is { } c && c.BrakeInput > 0f;
        if (_applied && lit == _lit)
        {
            return;
        }
        _applied = true;
        _lit = lit;
        if (m_Renderer is { } renderer)
        {
            if (OffMaterial is null)
            {
                renderer.Enabled = lit;
            }
            else if ((lit ? OnMaterial : OffMaterial) is { } material)
            {
                // One slot: a whole new array also holds on copies, whose per-slot bookkeeping is not copied.
                renderer.SharedMaterials = [material];
            }
        }
        foreach (var light in Lights)
        {
            light.Enabled = lit;
        }
    }
}
