using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// Drives the <see cref="IWheelEffects"/> of a car's wheels from their slip, every frame: a grounded wheel slipping at
/// or past the car's <see cref="VehicleController.SlipLimit"/> smokes and, unless another wheel's skid sound already
/// plays, plays its own; any other wheel stops its sound and ends its skid mark.
/// </summary>
public sealed class WheelEffectsCaller : Component
{
    [NonSerialized] private VehicleController? _car;

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (_car is not { } car)
        {
            return;
        }
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (wheel.Effects is not { } effects)
            {
                continue;
            }
            bool slipping = wheel.IsGrounded
                && (MathF.Abs(wheel.ForwardSlip) >= car.SlipLimit || MathF.Abs(wheel.SidewaysSlip) >= car.SlipLimit);
            if (slipping)
            {
                effects.EmitTyreSmoke();
                if (!AnySkidSoundPlaying(wheels))
                {
                    effects.PlayAudio();
                }
            }
            else
            {
                if (effects.PlayingAudio)
                {
                    effects.StopAudio();
                }
                effects.EndSkidTrail();
            }
        }
    }

    private static bool AnySkidSoundPlaying(IReadOnlyList<VehicleWheel> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].Effects is { PlayingAudio: true })
            {
                return true;
            }
        }
        return false;
    }
}
