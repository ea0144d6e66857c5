using Streetline.Platform.Core;

namespace Streetline.Game.Services;

/// <summary>The wake rule of the game's process-wide fronts: the first live copy stays, later copies remove themselves.</summary>
internal static class ProcessWide
{
    /// <summary>
    /// True when <paramref name="candidate"/> may become the live instance: there is none, it is the candidate, or
    /// the old one is gone (destroyed, or left behind by an engine that has been replaced, as between test runs).
    /// </summary>
    public static bool MayClaim(Component? current, Component candidate) =>
        current is null
        || ReferenceEquals(current, candidate)
        || current.IsDestroyed
        || !ReferenceEquals(current.SceneObject.Engine, candidate.Engine);
}
