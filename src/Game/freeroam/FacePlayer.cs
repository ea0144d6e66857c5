using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Game.Freeroam;

/// <summary>
/// Turns its object, about the vertical axis only, to look at the active player vehicle taken at the object's own
/// height. Meant to be woken by a <see cref="NearZone"/>: disabled, it costs nothing.
/// </summary>
public sealed class FacePlayer : Component
{
    protected override void Update()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } car)
        {
            return;
        }
        var to = car.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
        }
    }
}
