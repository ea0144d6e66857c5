namespace Streetline.Scenes.Content.Props;

/// <summary>The tree shapes.</summary>
public enum TreeKind
{
    /// <summary>A leafy tree with a round crown of lumps.</summary>
    Round,

    /// <summary>A conifer of stacked cones.</summary>
    Pine,

    /// <summary>A low bush.</summary>
    Bush,
}
