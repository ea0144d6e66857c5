using System.Numerics;
using Streetline.Game.Freeroam;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Models;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.City;

/// <summary>
/// Builds the city's roads into a scene: the track file of <see cref="CityLayout"/> loaded and built from the road
/// templates, a crossing surface on every junction, the roads' and crossings' own collision meshes as static
/// colliders on <see cref="RoadLayer"/>, and the canal under the ring's bridge.
/// </summary>
public static class CityRoads
{
    /// <summary>The physics layer of every road, crossing and barrier collider.</summary>
    public const int RoadLayer = 9;

    /// <summary>Half the canal's width, metres; it runs north-south under the bridge's deck.</summary>
    public const float CanalHalfWidth = 18f;

    // The canal's water and its edges stand a little below the streets and just over the open ground round them.
    private const float WaterLevel = CityLayout.GroundLevel + 0.04f, EdgeLevel = CityLayout.GroundLevel + 0.06f;

    /// <summary>Loads and builds the roads; returns the materials they are drawn with (the lamps' light among them).</summary>
    public static TrackMaterials Build(Scene scene)
    {
        var materials = new TrackMaterials[1];
        foreach (var _ in BuildSteps(scene, materials))
        {
        }
        return materials[0];
    }

    /// <summary>
    /// Builds the roads a track at a time, yielding the share done (0 to 1) after each; the materials they are
    /// drawn with go into <paramref name="materials"/>[0].
    /// </summary>
    public static IEnumerable<float> BuildSteps(Scene scene, TrackMaterials[] materials)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(materials);
        var engine = scene.Engine;
        var templates = TrackTemplateLibrary.Create(engine, scene);
        scene.CreateObject("Track meshes").AddComponent<RacetrackMeshManager>();
        var result = TrackFile.Build(CityLayout.StreetsFile(), engine, templates.Templates, scene);
        if (!result.Succeeded)
        {
            throw new InvalidOperationException($"The city's streets do not load: {result.Error}");
        }
        var content = result.File!;
        JunctionPiece.AddTo(content, templates);
        yield return 0.1f;
        int built = 0;
        foreach (var track in content.Tracks)
        {
            RacetrackBuilder.Build(track, generateSecondaryUVs: false);
            built++;
            yield return 0.1f + 0.7f * built / content.Tracks.Count;
        }
        RacetrackColliders.Attach(content.Root, RoadLayer);
        content.Root.IsStatic = true;
        // Kerbs, pavements, markings, bridge concrete and lamp poles are plain colours: given one finish (the thin
        // markings and poles lose a little of their sheen), they draw in one call per area instead of one each.
        var finish = templates.Materials;
        finish.Marking.Smoothness = finish.Kerb.Smoothness;
        finish.LampPole.Smoothness = finish.Kerb.Smoothness;
        var batch = content.Root.AddComponent<AutoBatch>();
        batch.CellSize = 130f;
        batch.MergePlainColours = true;
        BuildCanal(scene);
        BuildVerges(scene);
        materials[0] = templates.Materials;
        yield return 1f;
    }

    /// <summary>Width of the sloping verge beyond a straight road's pavements, metres.</summary>
    public const float VergeWidth = 1.2f;

    // The open ground lies a little lower than the pavements' tops. Along both sides of every straight road a
    // verge slopes from the pavement's outer edge down to just under the ground, for the physics only, so that a
    // car that has run off the road drives back up onto it instead of catching its nose on the pavement's edge.
    private static void BuildVerges(Scene scene)
    {
        var verges = scene.CreateObject("Verges");
        verges.IsStatic = true;
        const float thickness = 0.3f;
        float drop = RoadProfile.KerbHeight - (CityLayout.GroundLevel - 0.02f);
        float slope = MathF.Sqrt(VergeWidth * VergeWidth + drop * drop);
        foreach (var road in CityLayout.Roads)
        {
            if (road.End is not null || road.Pieces.Any(p => p.Turn != 0f || p.Pitch != 0f || p.Bank != 0f || p.IsJump))
            {
                continue;
            }
            var start = road.Centre[0];
            var along = road.Centre[^1] - start;
            float length = along.Length();
            var forward = along / length;
            var right = Vector3.Cross(Vector3.UnitY, forward);
            float edge = road.Template == TrackTemplateLibrary.AvenueName ? RoadProfile.AvenueHalfWidth : RoadProfile.HalfWidth;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var outward = right * side;
                // The slope's top edge on the pavement's outer edge, its foot under the ground; the box hangs below it.
                var normal = (Vector3.UnitY * VergeWidth + outward * drop) / slope;
                var middle = start + forward * (length * 0.5f) + outward * (edge + VergeWidth * 0.5f) + Vector3.UnitY * ((RoadProfile.KerbHeight + RoadProfile.KerbHeight - drop) * 0.5f);
                var verge = scene.CreateObject("Verge", verges.Transform);
                verge.IsStatic = true;
                verge.Layer = RoadLayer;
                verge.Transform.SetPositionAndRotation(middle - normal * (thickness * 0.5f), Rotations.LookRotation(forward, normal));
                verge.AddComponent<BoxCollider>().Size = new Vector3(slope, thickness, length);
            }
        }
    }

    // Water a little below the streets, between concrete edges, from the outer streets' pavements out past the ring.
    private static void BuildCanal(Scene scene)
    {
        float x = CityLayout.BridgeDeckCentre.X;
        float north = -CityLayout.Extent - 40f, south = -CityLayout.Extent - 400f;
        var canal = scene.CreateObject("Canal");
        canal.IsStatic = true;
        var water = new MeshBuilder { TextureScale = 8f };
        water.AddQuad(new Vector3(x - CanalHalfWidth, WaterLevel, north), new Vector3(x + CanalHalfWidth, WaterLevel, north),
            new Vector3(x + CanalHalfWidth, WaterLevel, south), new Vector3(x - CanalHalfWidth, WaterLevel, south), Vector3.UnitY);
        var waterObject = scene.CreateObject("Canal water", canal.Transform);
        waterObject.IsStatic = true;
        waterObject.AddComponent<MeshFilter>().SharedMesh = water.ToMesh("Canal water");
        waterObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Canal water") { Color = new Color(0.16f, 0.3f, 0.36f), Smoothness = 0.85f };
        var edges = new MeshBuilder { TextureScale = 4f };
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float inner = x + side * CanalHalfWidth, outer = x + side * (CanalHalfWidth + 1.5f);
            float a = MathF.Min(inner, outer), b = MathF.Max(inner, outer);
            edges.AddQuad(new Vector3(a, EdgeLevel, north), new Vector3(b, EdgeLevel, north), new Vector3(b, EdgeLevel, south), new Vector3(a, EdgeLevel, south), Vector3.UnitY);
        }
        var edgeObject = scene.CreateObject("Canal edges", canal.Transform);
        edgeObject.IsStatic = true;
        edgeObject.AddComponent<MeshFilter>().SharedMesh = edges.ToMesh("Canal edges");
        edgeObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Canal edge") { Color = new Color(0.6f, 0.58f, 0.55f), Smoothness = 0.1f };
    }
}
