namespace Streetline.Track.Layout;

/// <summary>Whether a curve's end caps are removed: decided by the track setting, always, or never.</summary>
public enum RemoveInternalFacesOption
{
    Auto = 0,
    Yes = 1,
    No = 2,
}
