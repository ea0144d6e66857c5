using Streetline.Platform.Hosting;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

/// <summary>The city's roads built once, with their colliders in the physics, shared by the road tests.</summary>
public sealed class CityRoadsFixture : IDisposable
{
    public CityRoadsFixture()
    {
        Host = new HeadlessHost(frameTime: 0.01f);
        CityRoads.Build(Host.Engine.ActiveScene);
        Host.Run(1);
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}
