namespace Streetline.Platform.Ads;

public enum AdLoadState
{
    NotLoaded,
    Loading,
    Loaded,
    Failed,

    /// <summary>A full-screen ad that has been shown; it must be loaded again before it can show again.</summary>
    Shown,
}
