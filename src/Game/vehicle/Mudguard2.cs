using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>A front mudguard that turns with the steering: its start rotation turned about its local vertical axis by the car's steering angle.</summary>
public sealed class Mudguard2 : Component
{
    /// <summary>The car whose steering the mudguard follows; the nearest one up the hierarchy when null.</summary>
    public VehicleController? carController;

    [NonSerialized] private Quaternion m_OriginalRotation = Quaternion.Identity;

    protected override void Start()
    {
        carController ??= GetComponentInParent<VehicleController>();
        m_OriginalRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        if (carController is not null)
        {
            Transform.LocalRotation = m_OriginalRotation * Rotations.AngleAxis(carController.SteerAngle, Rotations.Up);
        }
    }
}
