using Streetline.Platform.Hosting;
using Streetline.Scenes.Content;

namespace Streetline.Scenes.Tests.Content;

/// <summary>A headless engine and one model library, shared by a test class.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Host = new HeadlessHost();
        Library = new ModelLibrary();
    }

    public HeadlessHost Host { get; }

    public ModelLibrary Library { get; }

    public Platform.Scenes.Scene Scene => Host.Engine.ActiveScene;

    public void Dispose() => Host.Dispose();
}
