using System.Numerics;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;

namespace Streetline.Scenes.Tests.City;

[Collection(StandingCityCollection.Name)]
public class CityLaneClearanceTests(CityFixture city)
{
    [Fact]
    public void Nothing_static_in_the_city_stands_across_a_lane()
    {
        // Traffic and the autopilot drive every lane of the graph, the chords across the crossings too: the road
        // meshes stop where their roads do (no median or crash barrier reaches into a crossing) and nothing of the
        // city's furniture stands in a lane. Probed at bumper and bonnet height, along the lane and a car's half
        // width to either side; kerbs are lower.
        var graph = city.Graph;

        var cut = Enumerable.Range(0, graph.Lanes.Count).Where(l => IsCut(city.Host.Engine.Physics, graph, l)).Take(5)
            .Select(l => $"{graph.Nodes[graph.Lanes[l].From]} to {graph.Nodes[graph.Lanes[l].To]}").ToList();

        Assert.True(cut.Count == 0, $"lanes cut: {string.Join("; ", cut)}");
    }

    private static bool IsCut(PhysicsWorld physics, LaneGraph graph, int lane)
    {
        var a = graph.Nodes[graph.Lanes[lane].From];
        var ab = graph.Nodes[graph.Lanes[lane].To] - a;
        float length = ab.Length();
        var direction = ab / length;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        foreach (float height in (ReadOnlySpan<float>)[0.45f, 0.9f])
        {
            foreach (float offset in (ReadOnlySpan<float>)[-1f, 0f, 1f])
            {
                var hits = physics.RaycastAll(a + Vector3.UnitY * height + side * offset, direction, length, triggers: QueryTriggers.Ignore);
                if (hits.Any(h => h.RigidBody is null))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
