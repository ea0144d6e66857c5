using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>Marks the root of a template part that is placed upright at intervals instead of being warped.</summary>
public class RacetrackSpaced : Component
{
    /// <summary>Keep the item's up axis on the track frame's up axis instead of tilting with pitch and bank.</summary>
    public bool IsVertical;

    /// <summary>Largest bank angle, in degrees, at which an item is still placed.</summary>
    public float MaxZAngle = 90f;

    /// <summary>Largest pitch angle, in degrees, at which an item is still placed.</summary>
    public float MaxXAngle = 90f;

    /// <summary>Move the item sideways with the track's widening.</summary>
    public bool ApplyWidening;
}
