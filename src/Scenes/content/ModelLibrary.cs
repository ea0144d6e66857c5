using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Streetline.Platform.Animation;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Content.Drivers;
using Streetline.Scenes.Content.Props;
using Streetline.Scenes.Content.Wheels;

namespace Streetline.Scenes.Content;

/// <summary>
/// The entry point to the game's procedural models: cars, wheels, drivers, buildings and props, built into a scene
/// on request. Meshes are built once per library and shared by every object made from them; materials are the
/// library's <see cref="Materials"/> plus one paint per car model, so painting a model shows on all its copies.
/// Everything is deterministic: the same calls give the same objects. Main thread only, but for the building
/// meshes (<see cref="BuildingModels.Mesh"/>, <see cref="BuildingModels.FarMesh"/>), which may be built ahead on
/// worker threads.
/// </summary>
public sealed class ModelLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<Mesh>> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CarMeshSet> _carMeshes = new(StringComparer.Ordinal);
    private readonly Dictionary<CarModelInfo, Material> _paints = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<DriverPose, DriverMeshes> _drivers = [];
    private DriverFigure? _figure;
    private readonly Material[] _skinBody;
    private readonly Material[] _skinHelmet;

    private static readonly ConditionalWeakTable<Engine, ModelLibrary> s_byEngine = new();
    private static readonly Lazy<ModelLibrary> s_unbound = new(() => new ModelLibrary());

    /// <summary>
    /// The process-wide library the scenes build from, made on first use: its meshes and materials outlive scene
    /// loads, so a tint or paint set in the garage still holds in the city until the program ends. It is the library
    /// of <see cref="Engine.Current"/> (<see cref="For"/>), so engines run side by side in tests each paint their own.
    /// </summary>
    public static ModelLibrary Shared => Engine.Current is { } engine ? For(engine) : s_unbound.Value;

    /// <summary>The library of <paramref name="engine"/>, made on first use. Safe from any thread.</summary>
    public static ModelLibrary For(Engine engine) => s_byEngine.GetValue(engine, static _ => new ModelLibrary());

    public ModelLibrary()
    {
        Materials = new ContentMaterials();
        _skinBody = [.. DriverSkins.Select(s => Materials.Tinted("Suit " + s.Name, s.Suit, 0.3f))];
        _skinHelmet = [.. DriverSkins.Select(s => Materials.Tinted("Helmet " + s.Name, s.Helmet, 0.85f))];
        Buildings = new BuildingModels(this);
        Props = new PropModels(this);
    }

    public ContentMaterials Materials { get; }

    public BuildingModels Buildings { get; }

    public PropModels Props { get; }

    /// <summary>The four driver looks, in garage order (index = the stored driver skin).</summary>
    public static IReadOnlyList<DriverSkin> DriverSkins { get; } =
    [
        new("RUBY", new Color(0.78f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f)),
        new("COBALT", new Color(0.12f, 0.28f, 0.75f), new Color(0.98f, 0.8f, 0.1f)),
        new("SHADOW", new Color(0.12f, 0.12f, 0.14f), new Color(1f, 0.45f, 0.05f)),
        new("JADE", new Color(0.1f, 0.55f, 0.35f), new Color(0.85f, 0.87f, 0.9f)),
    ];

    /// <summary>Body material per driver skin (slot 0 of the driver's body renderers).</summary>
    public IReadOnlyList<Material> SkinsBodyMaterials => _skinBody;

    /// <summary>Helmet material per driver skin (slot 0 of the driver's helmet renderers).</summary>
    public IReadOnlyList<Material> SkinsHelmetMaterials => _skinHelmet;

    /// <summary>The shared paint of a car model, made in its default colour on first use.</summary>
    public Material PaintOf(CarModelInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!_paints.TryGetValue(info, out var paint))
        {
            paint = Materials.Paint("Paint " + info.DisplayName, info.DefaultColor);
            _paints[info] = paint;
        }
        return paint;
    }

    /// <summary>A live car of <paramref name="info"/> (a <see cref="CarModelInfo"/> of <see cref="CarCatalog"/>) under <paramref name="parent"/>.</summary>
    public SceneObject CreateCar(Scene scene, CarModelInfo info, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(info);
        return CarFactory.Create(this, scene, info, parent);
    }

    /// <summary>Templates (inactive) of the player cars; index equals <see cref="CarModelInfo.CarID"/>.</summary>
    public List<SceneObject> CreatePlayerTemplates(Scene scene, Transform? parent = null) => Templates(scene, CarCatalog.Players, parent);

    public List<SceneObject> CreateOpponentTemplates(Scene scene, Transform? parent = null) => Templates(scene, CarCatalog.Opponents, parent);

    /// <summary>Templates of the traffic cars, police car included (see <see cref="CarModelInfo.IsPolice"/>).</summary>
    public List<SceneObject> CreateTrafficTemplates(Scene scene, Transform? parent = null) => Templates(scene, CarCatalog.Traffic, parent);

    /// <summary>The mesh of catalogue wheel <paramref name="wheelId"/>.</summary>
    public Mesh WheelMesh(int wheelId)
    {
        var style = WheelStyle(wheelId);
        return CachedMesh("wheel " + style.Name, () => WheelModels.BuildMesh(style));
    }

    public WheelStyle WheelStyle(int wheelId)
    {
        if ((uint)wheelId >= (uint)WheelModels.Styles.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(wheelId), wheelId, $"Wheel ids are 0 to {WheelModels.Styles.Count - 1}.");
        }
        return WheelModels.Styles[wheelId];
    }

    /// <summary>
    /// A wheel object of catalogue entry <paramref name="wheelId"/>, scaled to <paramref name="radius"/> (metres; the
    /// style's own when not positive) and turned so its face points out on a <paramref name="left"/> side.
    /// </summary>
    public SceneObject CreateWheel(Scene scene, int wheelId, Transform? parent = null, bool left = false, float radius = 0f)
    {
        var style = WheelStyle(wheelId);
        var far = CachedMesh("wheel far " + style.Name, () => WheelModels.BuildFarMesh(style));
        var wheel = WheelModels.CreateObject(scene, style, WheelMesh(wheelId), Materials.PaletteGloss, parent, far);
        if (radius > 0f)
        {
            wheel.Transform.LocalScale = new Vector3(radius / style.Radius);
        }
        if (left)
        {
            wheel.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        }
        return wheel;
    }

    /// <summary>
    /// Wheel templates (inactive, under <paramref name="parent"/>) with their catalogue entries in wheel-id order,
    /// for the vehicle package's <see cref="WheelCatalog"/>.
    /// </summary>
    public List<WheelCatalogEntry> CreateWheelCatalogEntries(Scene scene, Transform? parent = null)
    {
        var entries = new List<WheelCatalogEntry>(WheelModels.Styles.Count);
        for (int i = 0; i < WheelModels.Styles.Count; i++)
        {
            var style = WheelModels.Styles[i];
            var model = CreateWheel(scene, i, parent).MakeTemplate();
            entries.Add(new WheelCatalogEntry { Name = style.Name, Model = model, Radius = style.Radius, Price = style.Price });
        }
        return entries;
    }

    /// <summary>Adds a filled <see cref="WheelCatalog"/> to <paramref name="host"/>, its templates under the host.</summary>
    public WheelCatalog AddWheelCatalog(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scene ?? throw new ArgumentException("The host object belongs to no scene.", nameof(host));
        var entries = CreateWheelCatalogEntries(scene, host.Transform);
        var catalog = host.AddComponent<WheelCatalog>();
        catalog.Wheels = entries;
        return catalog;
    }

    /// <summary>A driver figure in skin <paramref name="skin"/> (0 to 3) and <paramref name="pose"/>.</summary>
    public SceneObject CreateDriver(Scene scene, int skin, DriverPose pose, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if ((uint)skin >= (uint)DriverSkins.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(skin), skin, $"Driver skins are 0 to {DriverSkins.Count - 1}.");
        }
        if (!_drivers.TryGetValue(pose, out var meshes))
        {
            meshes = DriverMeshes.Build(pose);
            _drivers[pose] = meshes;
        }
        var root = scene.CreateObject("Driver", parent);
        var parts = root.AddComponent<DriverParts>();
        parts.Pose = pose;
        parts.Skin = skin;
        if (pose == DriverPose.Seated)
        {
            AddFigure(scene, root, parts, skin);
        }
        else
        {
            var body = scene.CreateObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
            body.SharedMesh = meshes.Body;
            body.SharedMaterials = [_skinBody[skin], Materials.Palette];
            var helmet = scene.CreateObject("Helmet", root.Transform).AddComponent<SkinnedMeshRenderer>();
            helmet.SharedMesh = meshes.Helmet;
            helmet.SharedMaterials = [_skinHelmet[skin], Materials.PaletteGloss];
            parts.BodyRenderers.Add(body);
            parts.HelmetRenderers.Add(helmet);
        }
        foreach (string name in DriverMeshes.JointNames)
        {
            var joint = scene.CreateObject(name, root.Transform);
            joint.Transform.LocalPosition = meshes.Joints[name];
            parts.Joints.Add(joint.Transform);
        }
        foreach (var renderer in parts.BodyRenderers)
        {
            renderer.Bones = [.. parts.Joints];
        }
        parts.HelmetRenderers[0].Bones = [parts.Joints[1]];
        return root;
    }

    /// <summary>
    /// The seated driver as parts on bones, rigged so that its hands, feet and head can be posed: the torso and every
    /// limb part take the skin's suit, the helmet its helmet colour.
    /// </summary>
    private void AddFigure(Scene scene, SceneObject root, DriverParts parts, int skin)
    {
        _figure ??= DriverFigure.Build();
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var part in _figure.Parts)
        {
            var bone = scene.CreateObject(part.Name, part.Parent is null ? root.Transform : bones[part.Parent]);
            bone.Transform.LocalPosition = part.LocalPosition;
            bones[part.Name] = bone.Transform;
            var renderer = bone.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = part.Mesh;
            if (part.Name == DriverFigure.Head)
            {
                renderer.SharedMaterials = [_skinHelmet[skin], Materials.PaletteGloss];
                parts.HelmetRenderers.Add(renderer);
            }
            else
            {
                renderer.SharedMaterials = [_skinBody[skin], Materials.Palette];
                parts.BodyRenderers.Add(renderer);
            }
        }
        var rig = root.AddComponent<HumanoidRig>();
        rig.Head = bones[DriverFigure.Head];
        (rig.LeftUpperArm, rig.LeftForearm, rig.LeftHand) = (bones[DriverFigure.UpperArm("L")], bones[DriverFigure.Forearm("L")], bones[DriverFigure.Hand("L")]);
        (rig.RightUpperArm, rig.RightForearm, rig.RightHand) = (bones[DriverFigure.UpperArm("R")], bones[DriverFigure.Forearm("R")], bones[DriverFigure.Hand("R")]);
        (rig.LeftThigh, rig.LeftShin, rig.LeftFoot) = (bones[DriverFigure.Thigh("L")], bones[DriverFigure.Shin("L")], bones[DriverFigure.Foot("L")]);
        (rig.RightThigh, rig.RightShin, rig.RightFoot) = (bones[DriverFigure.Thigh("R")], bones[DriverFigure.Shin("R")], bones[DriverFigure.Foot("R")]);
    }

    /// <summary>Standing driver templates, one per skin, in skin order.</summary>
    public List<SceneObject> CreateDriverTemplates(Scene scene, Transform? parent = null)
    {
        var list = new List<SceneObject>(DriverSkins.Count);
        for (int i = 0; i < DriverSkins.Count; i++)
        {
            var driver = CreateDriver(scene, i, DriverPose.Standing, parent);
            driver.Name = "Driver " + DriverSkins[i].Name;
            list.Add(driver.MakeTemplate());
        }
        return list;
    }

    internal CarMeshSet CarMeshes(CarShape shape)
    {
        if (!_carMeshes.TryGetValue(shape.Key, out var set))
        {
            set = CarMeshSet.Build(shape, CachedMesh("number plate", CarMeshSet.PlateMesh));
            _carMeshes[shape.Key] = set;
        }
        return set;
    }

    /// <summary>
    /// A mesh built once under <paramref name="key"/> and shared afterwards. Safe from worker threads, so that a
    /// scene's meshes can be built ahead while the main thread builds the rest; a second caller of a key being
    /// built waits for it.
    /// </summary>
    internal Mesh CachedMesh(string key, Func<Mesh> build) =>
        _meshes.GetOrAdd(key, static (_, build) => new Lazy<Mesh>(build, LazyThreadSafetyMode.ExecutionAndPublication), build).Value;

    private List<SceneObject> Templates(Scene scene, IReadOnlyList<CarModelInfo> infos, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var list = new List<SceneObject>(infos.Count);
        foreach (var info in infos)
        {
            list.Add(CreateCar(scene, info, parent).MakeTemplate());
        }
        return list;
    }
}
