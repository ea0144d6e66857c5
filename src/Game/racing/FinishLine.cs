using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Game.Racing;

/// <summary>A trigger across the road at the lap line; hands every collider that enters it to the scene's checkpoint race when that race counts laps here.</summary>
public sealed class FinishLine : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Engine.FindObjectOfType<LapwiseManager>() is { UsesFinishLapCollider: true } manager)
        {
            manager.HittedFinishLine(other);
        }
    }
}
