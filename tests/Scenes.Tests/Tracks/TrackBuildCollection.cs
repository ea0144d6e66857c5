namespace Streetline.Scenes.Tests.Tracks;

/// <summary>Tests that build tracks through the shared measurement cache, run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class TrackBuildCollection
{
    public const string Name = "Track builds";
}
