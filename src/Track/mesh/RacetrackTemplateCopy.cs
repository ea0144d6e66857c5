using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>On the root object of every built template copy: what it was made from, to recognise an unchanged copy.</summary>
public sealed class RacetrackTemplateCopy : Component
{
    /// <summary>The template the copy was made from.</summary>
    public RacetrackMeshTemplate? Template;

    /// <summary>The shape hash of the parameters the copy was built from.</summary>
    public int ParamHash;

    /// <summary>The spacing hash of the parameters the copy was built from.</summary>
    public int SpacingGroupsHash;
}
