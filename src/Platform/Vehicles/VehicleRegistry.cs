using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// The engine-wide list of the player's vehicles, the active player vehicle and the active main (chase) camera,
/// with the settings every car shares: the handling preset, the steering type and the dashboard unit. Reached as
/// <see cref="Engine.Vehicles"/>. Destroyed vehicles and cameras drop out by themselves. Main thread only.
/// </summary>
public sealed partial class VehicleRegistry
{
    private readonly List<VehicleController> _players = [];
    private VehicleController? _active;
    private ChaseCamera? _camera;

    internal VehicleRegistry()
    {
    }

    /// <summary>The handling of every car; default <see cref="HandlingPreset.Grip"/>.</summary>
    public HandlingPreset HandlingPreset { get; set; } = HandlingPreset.Grip;

    /// <summary>Steering input of the player's car.</summary>
    public SteeringType SteeringType { get; set; } = SteeringType.TouchButtons;

    /// <summary>The dashboard unit flag: true km/h (default), false mph.</summary>
    public bool DashboardInKilometres { get; set; } = true;

    /// <summary>Raised after <see cref="PressCameraChange"/> changed the camera, for the button's sound.</summary>
    public event Action? CameraChangePressed;

    /// <summary>Raised after <see cref="PressEngineButton"/> switched the engine on or off, for the button's sound.</summary>
    public event Action? EngineButtonPressed;

    /// <summary>Sets the handling preset from its stored integer: 2 is drift, anything else grip.</summary>
    public void SelectHandlingPreset(int preset) => HandlingPreset = preset == (int)HandlingPreset.Drift ? HandlingPreset.Drift : HandlingPreset.Grip;

    public IReadOnlyList<VehicleController> PlayerVehicles
    {
        get
        {
            _players.RemoveAll(static v => v.IsDestroyed);
            return _players;
        }
    }

    /// <summary>The car the player drives; null when none is registered or it was destroyed.</summary>
    public VehicleController? ActivePlayerVehicle
    {
        get => _active is { IsDestroyed: false } ? _active : null;
        set
        {
            if (value is not null && !_players.Contains(value))
            {
                _players.Add(value);
            }
            _active = value;
        }
    }

    /// <summary>The chase camera on the main camera; null when none is registered or it was destroyed.</summary>
    public ChaseCamera? ActiveMainCamera
    {
        get => _camera is { IsDestroyed: false } ? _camera : null;
        set => _camera = value;
    }

    /// <summary>Adds a player vehicle; with <paramref name="makeActive"/> it also becomes the active one.</summary>
    public void RegisterPlayerVehicle(VehicleController vehicle, bool makeActive = true)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        if (!_players.Contains(vehicle))
        {
            _players.Add(vehicle);
        }
        if (makeActive)
        {
            _active = vehicle;
        }
    }

    public void UnregisterPlayerVehicle(VehicleController vehicle)
    {
        _players.Remove(vehicle);
        if (ReferenceEquals(_active, vehicle))
        {
            _active = null;
        }
    }

    /// <summary>The dashboard engine button: switches the active player vehicle's engine on or off. Does nothing without one.</summary>
    public void PressEngineButton()
    {
        if (ActivePlayerVehicle is not { } vehicle)
        {
            return;
        }
        if (vehicle.EngineRunning)
        {
            vehicle.KillEngine();
        }
        else
        {
            vehicle.StartEngine();
        }
        EngineButtonPressed?.Invoke();
    }

    /// <summary>The camera-change control: the active main camera moves to its next mode. Does nothing without one.</summary>
    public void PressCameraChange()
    {
        if (ActiveMainCamera is not { } camera)
        {
            return;
        }
        camera.ChangeCamera();
        CameraChangePressed?.Invoke();
    }
}
