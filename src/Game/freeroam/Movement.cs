using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Game.Freeroam;

/// <summary>Moves its object at a constant velocity, every frame.</summary>
public sealed class Movement : Component
{
    /// <summary>Units per second, in world space.</summary>
    public Vector3 movementVector;

    protected override void Update() => Transform.Position += movementVector * Time.DeltaTime;
}
