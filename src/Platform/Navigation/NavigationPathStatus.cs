namespace Streetline.Platform.Navigation;

public enum NavigationPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination is off the road network; the path ends at the nearest reachable road point.</summary>
    Partial,

    /// <summary>No path was found.</summary>
    Invalid,
}
