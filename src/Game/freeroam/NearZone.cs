using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Game.Freeroam;

/// <summary>
/// A wide trigger round a free-roam point that wakes its per-frame work only while the player's car is within it:
/// the <see cref="Targets"/> are enabled on the way in and disabled on the way out, so a point far from the player costs
/// nothing per frame (the physics finds the overlap, no script measures distances).
/// </summary>
public sealed class NearZone : Component
{
    /// <summary>The components that run only while the player is near.</summary>
    public List<Component> Targets = [];

    [NonSerialized] private int _inside;

    protected override void Awake()
    {
        SetTargets(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerCars.Of(other) is null)
        {
            return;
        }
        _inside++;
        SetTargets(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerCars.Of(other) is null)
        {
            return;
        }
        _inside = Math.Max(0, _inside - 1);
        if (_inside == 0)
        {
            SetTargets(false);
        }
    }

    /// <summary>Forgets who was inside (a scene change takes the player's car away without a way out) and sleeps.</summary>
    public void Clear()
    {
        _inside = 0;
        SetTargets(false);
    }

    private void SetTargets(bool on)
    {
        foreach (var target in Targets)
        {
            if (target is { IsDestroyed: false })
            {
                target.Enabled = on;
            }
        }
    }
}
