using Streetline.Scenes.Audio;

namespace Streetline.Scenes.Tests.Audio;

/// <summary>One fully built library shared by the audio tests, so the music is made once per run.</summary>
public sealed class BuiltLibrary
{
    public BuiltLibrary()
    {
        Library = new SoundLibrary();
        Library.BuildAll();
    }

    public SoundLibrary Library { get; }
}

[CollectionDefinition(Name)]
public sealed class BuiltLibraryCollection : ICollectionFixture<BuiltLibrary>
{
    public const string Name = "built sound library";
}
