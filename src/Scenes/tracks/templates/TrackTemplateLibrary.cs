using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Track.Mesh;
using static Streetline.Scenes.Tracks.Templates.RoadProfile;

namespace Streetline.Scenes.Tracks.Templates;

/// <summary>
/// The road templates tracks are built from, as template hierarchies in one engine, known by name to track files:
/// "road" (a two-lane road with kerbs and pavements), "street" (the road with crash barriers and street lamps),
/// "avenue" (two lanes each way either side of a median with a concrete barrier, lamps on wide pavements) and
/// "bridge" (a deck with parapets on piers). All share one set of materials.
/// </summary>
public sealed class TrackTemplateLibrary
{
    public const string RoadName = "road";
    public const string StreetName = "street";
    public const string BridgeName = "bridge";
    public const string AvenueName = "avenue";

    /// <summary>Spacing group slots of the spaced items; one rhythm per kind, kept across changes of template.</summary>
    public const int PostGroup = 0, LampLeftGroup = 1, LampRightGroup = 2, PierGroup = 3;

    private readonly Engine _engine;
    private readonly Dictionary<string, RacetrackMeshTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<RacetrackMeshTemplate, float> _halfRoads = [];

    private TrackTemplateLibrary(Engine engine, SceneObject holder)
    {
        _engine = engine;
        Holder = holder;
        Materials = new TrackMaterials();
        var roadSurface = RoadMeshes.RoadSurface();
        var roadCollision = RoadMeshes.RoadCollision();
        Road = Add(RoadName, root => AddRoadSurface(root, roadSurface, roadCollision));
        var rails = RoadMeshes.BarrierRails();
        var railCollision = RoadMeshes.BarrierCollision();
        var post = RoadMeshes.BarrierPost();
        var lamp = RoadMeshes.StreetLamp();
        Street = Add(StreetName, root =>
        {
            AddRoadSurface(root, roadSurface, roadCollision);
            AddBarrier(root, rails, railCollision, post);
            AddLamps(root, lamp, LampX);
        });
        var deck = RoadMeshes.BridgeDeck();
        var deckCollision = RoadMeshes.BridgeCollision();
        var pier = RoadMeshes.BridgePier();
        Bridge = Add(BridgeName, root =>
        {
            // Parapets and piers stay upright on a banked bridge.
            root.GetComponent<RacetrackMeshTemplate>()!.XZAxisTransform = RacetrackTransformType.Shear;
            var surface = Part(root, "Deck", deck, Materials.Asphalt, Materials.Marking, Materials.Concrete);
            surface.AddComponent<RacetrackContinuous>();
            AddCentreLine(surface);
            AddCollision(surface, deckCollision);
            var piers = Group(root, "Piers", PierGroup, PierSpacing / 2, PierSpacing / 2);
            var spaced = Part(piers, "Pier", pier, Materials.Concrete).AddComponent<RacetrackSpaced>();
            spaced.IsVertical = true;
        });
        var avenueSurface = RoadMeshes.AvenueSurface();
        var avenueCollision = RoadMeshes.AvenueCollision();
        var median = RoadMeshes.MedianBarrier();
        var medianCollision = RoadMeshes.MedianBarrierCollision();
        Avenue = Add(AvenueName, root =>
        {
            var surface = Part(root, "Avenue surface", avenueSurface, Materials.Asphalt, Materials.Marking, Materials.Kerb, Materials.Pavement);
            surface.AddComponent<RacetrackContinuous>();
            // The texture's centre line falls under the median; the lanes get plain asphalt.
            AddCentreLine(surface);
            AddCollision(surface, avenueCollision);
            var barrier = Part(root, "Median barrier", median, Materials.Concrete);
            barrier.AddComponent<RacetrackContinuous>();
            AddCollision(barrier, medianCollision);
            AddLamps(root, lamp, AvenueLampX);
        }, AvenueHalfRoad);
    }

    /// <summary>The object the templates hang under; inactive templates are never drawn.</summary>
    public SceneObject Holder { get; }

    public TrackMaterials Materials { get; }

    public RacetrackMeshTemplate Road { get; }

    public RacetrackMeshTemplate Street { get; }

    public RacetrackMeshTemplate Bridge { get; }

    public RacetrackMeshTemplate Avenue { get; }

    /// <summary>
    /// Half the asphalt's width of roads built from <paramref name="template"/>, metres: where the kerbs stand. A
    /// template of no library, or none, counts as a two-lane road.
    /// </summary>
    public float HalfRoadOf(RacetrackMeshTemplate? template) =>
        template is not null && _halfRoads.TryGetValue(template, out float half) ? half : HalfRoad;

    /// <summary>The templates by the names track files use.</summary>
    public IReadOnlyDictionary<string, RacetrackMeshTemplate> Templates => _templates;

    /// <summary>Makes the templates under an object of their own in <paramref name="scene"/> (default: the engine's active scene).</summary>
    public static TrackTemplateLibrary Create(Engine engine, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new TrackTemplateLibrary(engine, (scene ?? engine.ActiveScene).CreateObject("Track templates"));
    }

    private RacetrackMeshTemplate Add(string name, Action<SceneObject> build, float halfRoad = HalfRoad)
    {
        var root = _engine.CreateObject(name, Holder.Transform);
        var template = root.AddComponent<RacetrackMeshTemplate>();
        // One set of ranges on the root serves every mesh and spaced item: only the lanes' inner parts stretch.
        var ranges = root.AddComponent<RacetrackWidenRanges>();
        ranges.Left = new RacetrackWidenRanges.Range(-WidenOuter, -WidenInner, WidenMinWidth);
        ranges.Right = new RacetrackWidenRanges.Range(WidenInner, WidenOuter, WidenMinWidth);
        build(root);
        root.MakeTemplate();
        _templates.Add(name, template);
        _halfRoads.Add(template, halfRoad);
        return template;
    }

    private void AddRoadSurface(SceneObject root, Mesh surface, Mesh collision)
    {
        var part = Part(root, "Road surface", surface, Materials.Asphalt, Materials.Marking, Materials.Kerb, Materials.Pavement);
        part.AddComponent<RacetrackContinuous>();
        AddCentreLine(part);
        AddCollision(part, collision);
    }

    // The asphalt's top gets coordinates from the bent road: across from the centre line, along from the start.
    private void AddCentreLine(SceneObject part)
    {
        var generator = part.AddComponent<RacetrackUVGenerator>();
        generator.Materials = [Materials.Asphalt];
        generator.Side = RacetrackUVGenerationSide.Top;
        generator.MaxAngle = 30f;
        generator.USource = RacetrackTexCoordSource.TrackX;
        generator.VSource = RacetrackTexCoordSource.TrackZ;
        generator.Scale = new Vector2(MarkingTileWidth, MarkingTileLength);
        generator.Offset = new Vector2(0.5f, 0f);
    }

    private void AddBarrier(SceneObject root, Mesh rails, Mesh collision, Mesh post)
    {
        var barrier = Part(root, "Crash barrier", rails, Materials.Steel);
        barrier.AddComponent<RacetrackContinuous>();
        AddCollision(barrier, collision);
        var posts = Group(root, "Barrier posts", PostGroup, PostSpacing / 2, PostSpacing / 2);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var item = Part(posts, side < 0 ? "Post left" : "Post right", post, Materials.Post);
            item.Transform.LocalPosition = new Vector3(side * (BarrierX + 0.08f), KerbHeight, 0f);
            item.AddComponent<RacetrackSpaced>().ApplyWidening = true;
        }
    }

    private void AddLamps(SceneObject root, Mesh lamp, float lampX)
    {
        // Staggered: a lamp on the right stands half-way between two on the left.
        var left = Group(root, "Lamps left", LampLeftGroup, 5f, LampSpacing - 5f);
        var right = Group(root, "Lamps right", LampRightGroup, 5f + LampSpacing / 2, LampSpacing / 2 - 5f);
        foreach (var (group, side) in new[] { (left, -1f), (right, 1f) })
        {
            var item = Part(group, side < 0 ? "Lamp left" : "Lamp right", lamp, Materials.LampPole, Materials.LampLight);
            item.Transform.LocalPosition = new Vector3(side * lampX, KerbHeight, 0f);
            // The arm reaches toward +x; on the right the lamp turns round to reach over the road.
            item.Transform.LocalRotation = Rotations.Euler(0f, side < 0 ? 0f : 180f, 0f);
            var spaced = item.AddComponent<RacetrackSpaced>();
            spaced.IsVertical = true;
            spaced.ApplyWidening = true;
        }
    }

    private SceneObject Group(SceneObject parent, string name, int index, float before, float after)
    {
        var obj = _engine.CreateObject(name, parent.Transform);
        var group = obj.AddComponent<RacetrackSpacingGroup>();
        group.Index = index;
        group.SpacingBefore = before;
        group.SpacingAfter = after;
        return obj;
    }

    private SceneObject Part(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var obj = _engine.CreateObject(name, parent.Transform);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return obj;
    }

    // The collision mesh is warped with the part; the physics makes the road's collider from it.
    private static void AddCollision(SceneObject part, Mesh mesh) => part.AddComponent<RacetrackCollisionMesh>().SharedMesh = mesh;
}
