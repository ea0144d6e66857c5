/*
 * Computes the racing line of each street and drift race from the lane graph and checks its
 * geometry as a closed loop of points: no sharp turns, no point far from a lane, no stretch driven
 * twice. A last test compares the race definitions with one another and with the size of the
 * starting grid.
 */
using System.Numerics;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.Races;

/// <summary>The racing lines of every configured race, worked out on the city's lane graph without loading the city.</summary>
public sealed class CityRaceRouteTests
{
    /// <summary>
    /// Built on first use and shared by the test cases, which only query its graph.
    /// </summary>
    private static readonly Lazy<CityLayout> Layout = new(() => new CityLayout());

    public static TheoryData<string> Races => [.. CityRaces.StreetRaces.Concat(CityRaces.DriftRaces).Select(r => r.Name)];

    /// <summary>
    /// Single throws on a missing or repeated name, so names must be unique across both lists.
    /// </summary>
    private static CityRaceDefinition Race(string name) => CityRaces.StreetRaces.Concat(CityRaces.DriftRaces).Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Races))]
    public void A_racing_line_turns_smoothly_and_stays_on_the_lanes(string name)
    {
        var graph = Layout.Value.Graph;
        var points = CityRacesRoutes.Line(graph, Race(name));
        Assert.True(points.Count > 20);
        for (int i = 0; i < points.Count; i++)
        {
            // Adding the count before the remainder keeps the index from going negative: point 0
            // gets the last point as its predecessor.
            var a = points[(i - 1 + points.Count) % points.Count];
            var b = points[i];
            var c = points[(i + 1) % points.Count];
            float turn = Angle(b - a, c - b);
            // A crossing's corner is taken on its curve, a few degrees a leg, never as one sharp kink.
            Assert.True(turn < 35f, $"{name} turns {turn:F0} degrees at point {i} {b} (from {a} to {c})");
            Assert.True(graph.TryFindNearest(b, -1, out var nearest) && nearest.Distance < 3f, $"{name} point {i} {b} is {nearest.Distance:F1} m from a lane");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void A_racing_line_drives_no_stretch_twice_and_passes_its_start_line_once_a_lap(string name)
    {
        var points = CityRacesRoutes.Line(Layout.Value.Graph, Race(name));
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            // Points within six places of each other are naturally close and are skipped, also
            // across the start line. With 100 points and i = 2, j is checked from 8 to 95, because
            // 96 is only six places back round the lap.
            for (int j = i + 6; j < n; j++)
            {
                // Points far apart along the lap but on the same spot of road: the lap drives that stretch again.
                if (j - i < n - 6)
                {
                    Assert.False(Vector3.Distance(points[i], points[j]) < 4f, $"{name} comes back to {points[i]} (points {i} and {j})");
                }
            }
        }
    }

    [Fact]
    public void The_races_rise_in_difficulty_and_fit_their_grids()
    {
        foreach (var races in new[] { CityRaces.StreetRaces, CityRaces.DriftRaces })
        {
            for (int i = 0; i < races.Count; i++)
            {
                Assert.InRange(races[i].Laps, 1, 3);
                Assert.InRange(races[i].Racers, 3, CityPlacesBuilder.GridSlots);
                if (i > 0)
                {
                    // Compared within one list only, so the first drift race may be slower than
                    // the last street race.
                    Assert.True(races[i].Driving.MaxSpeed > races[i - 1].Driving.MaxSpeed, $"{races[i].Name} is not faster than the race before");
                }
            }
        }
        Assert.True(CityRaces.StreetRaces.Count >= 6);
        Assert.True(CityRaces.DriftRaces.Count >= 4);
    }

    /// <summary>
    /// Angle in degrees between two legs seen from above, so slopes do not count as turning. The
    /// clamp matters for straight legs, where rounding can push the dot product just past 1 and
    /// Acos would return NaN. Two coincident points still give NaN, which fails the caller's limit.
    /// </summary>
    private static float Angle(Vector3 u, Vector3 v)
    {
        u.Y = 0f;
        v.Y = 0f;
        float d = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }
}
