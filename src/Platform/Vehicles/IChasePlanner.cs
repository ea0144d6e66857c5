using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Plans a chase for the <see cref="AiDriver"/> of its object: where to steer and how fast. Without one beside it the
/// driver heads straight for its chase target. Called every physics step while the driver chases; main thread only.
/// </summary>
public interface IChasePlanner
{
    /// <summary>The point to steer for this step (world metres) and the wanted speed (m/s, 0 or more).</summary>
    (Vector3 Aim, float Speed) Plan(AiDriver driver, Transform target, float dt);
}
