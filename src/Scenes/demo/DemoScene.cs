/*
 * Builds the whole demo street in code, with Build as the entry point that Builder wraps. Build
 * sets the fog, sun and camera, then fills two static roots, City and Props, whose DemoBatcher
 * components merge the meshes beneath them. Moving cars, the wreck, the sign and the other set
 * pieces stay outside those roots. One DemoMaterials set is passed to the helpers, and its road
 * material also goes to DemoControls, which alters it when the rain is switched. One seeded Random
 * runs through BuildCity and then BuildCars, so the order of calls and draws decides the layout.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Common;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Demo;

/// <summary>
/// The rendering demo: a lit street running through a city of about 3,200 static meshes (merged into a few
/// batches), 30 cars driving, street lamps, smoke, fire, sparks and rain, a sign with world-space text, a traffic
/// light with glowing lenses and an overhead cable. Keys: N night, R rain, Q quality.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Blocks repeat every 50 m and their pavements are 38 m wide, which leaves 12 m for each
    /// street between them.
    /// </summary>
    private const float Pitch = 50f;
    private const float Block = 38f;
    private const int BlocksX = 12;
    private const int BlocksZ = 10;
    /// <summary>
    /// A multiple of Pitch falls midway between two block columns. Here x is 300, between pavements
    /// that end at 294 and begin at 306, so the main street is 12 m wide.
    /// </summary>
    private const float MainStreetX = 6 * Pitch;

    public static ISceneBuilder Builder => new DelegateSceneBuilder(Build);

    /// <summary>Number of static city and prop meshes the demo built in <paramref name="engine"/>'s scenes (for tests and benchmarks).</summary>
    public static int StaticMeshCount(Engine engine) =>
        engine.FindObjectsOfType<MeshRenderer>(includeInactive: true).Count(r =>
            r.SceneObject.IsStatic && r.Transform.Root != r.Transform && r.Transform.Root.SceneObject.Name is "City" or "Props");

    public static void Build(Scene scene)
    {
        // The fixed seed gives the same sequence of draws on each build. Adding, removing or
        // reordering a draw changes everything placed after it, the cars included.
        var random = new Random(7);
        var materials = new DemoMaterials();
        var engine = scene.Engine;
        var env = engine.Rendering.Environment;
        env.FogStart = 90f;
        env.FogEnd = 520f;

        var sun = SceneBasics.AddSun(scene, 32f, 35f, new Color(1f, 0.94f, 0.84f));
        var cameraObject = SceneBasics.AddMainCamera(scene, farClip: 800f).SceneObject;
        var glide = cameraObject.AddComponent<DemoCamera>();
        // 1.5 m left of the centre line; DemoCamera's sway of 1.2 m either way keeps x between
        // 297.3 and 299.7, so the camera does not cross the dashes.
        glide.StartPosition = new Vector3(MainStreetX - 1.5f, 2.2f, 10f);
        // The glide runs from z 10 to z 390 and then jumps back, so it turns round well before the
        // city ends at z 500.
        glide.Length = 380f;
        // Puts the camera at its start already, since DemoCamera moves it only from its first
        // update.
        cameraObject.Transform.Position = glide.StartPosition;

        var city = scene.CreateObject("City");
        city.IsStatic = true;
        var props = scene.CreateObject("Props");
        props.IsStatic = true;
        BuildCity(scene, city, props, materials, random);
        // The batcher combines what lies under its own object when it starts, so the city's meshes
        // have to be in place under this root by then.
        city.AddComponent<DemoBatcher>();
        // Small street furniture fades into the fog long before the buildings do.
        var propBatcher = props.AddComponent<DemoBatcher>();
        propBatcher.MaxDistance = 170f;
        // Cells twice the default 50 m side, so the props end up in fewer, larger merged areas
        // than the buildings.
        propBatcher.CellSize = 100f;

        BuildSign(scene, materials);
        // Works out at x 307.5, z 93: on the pavement corner (x from 306, z up to 94) just before
        // the crossing at z 100.
        BuildTrafficLight(scene, materials, new Vector3(MainStreetX + 7.5f, 0f, 2 * Pitch - 7f));
        // Both ends lie 1 m beyond the kerbs at x 294 and 306, so the cable spans the full width
        // of the main street.
        BuildCable(scene, new Vector3(MainStreetX - 7f, 6.5f, 3 * Pitch - 12f), new Vector3(MainStreetX + 7f, 6.5f, 3 * Pitch - 12f));
        BuildCars(scene, materials, random);
        BuildWreck(scene, materials, new Vector3(MainStreetX + 4.6f, 0f, 78f));

        // A child of the camera, so the emitter travels with it, 12 m above and 14 m ahead, and a
        // single system is enough for the whole street.
        var rainObject = scene.CreateObject("Rain", cameraObject.Transform);
        rainObject.Transform.LocalPosition = new Vector3(0f, 12f, 14f);
        var rain = ParticlePresets.Rain(rainObject.AddComponent<ParticleSystem>());
        rain.EmissionRate = 1600f;
        // The same value that DemoControls.SetRain gives the road when rain is on. Keep the two
        // equal, or the road will look different after R is pressed twice.
        materials.Road.SetFloat(Material.SmoothnessOverrideProperty, 0.7f);

        var controls = scene.CreateObject("Demo Controls").AddComponent<DemoControls>();
        // DemoControls reads the daytime intensity from Sun in its Start, so this has to be
        // assigned before that runs.
        controls.Sun = sun;
        controls.Rain = rain;
        controls.Road = materials.Road;
    }

    /// <summary>
    /// Lays out a grid of 12 by 10 blocks. Meshes that repeat are built once before the loops and
    /// shared by their copies; buildings get a mesh each because their sizes are drawn at random.
    /// </summary>
    private static void BuildCity(Scene scene, SceneObject city, SceneObject props, DemoMaterials m, Random random)
    {
        // The choice between Static and Prop decides the root, and with it the cell size and draw
        // distance of the batcher that merges the mesh. Place marks each object static itself and
        // returns it so that callers can position it.
        SceneObject Static(string name, Mesh mesh, params Material[] mats) => Place(city, name, mesh, mats);
        SceneObject Prop(string name, Mesh mesh, params Material[] mats) => Place(props, name, mesh, mats);
        SceneObject Place(SceneObject root, string name, Mesh mesh, Material[] mats)
        {
            var obj = scene.CreateObject(name, root.Transform);
            obj.IsStatic = true;
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterials = mats;
            return obj;
        }

        var ground = new MeshBuilder { TextureScale = 4f };
        // The ground reaches 30 m past the grid on each side: x from -30 to 630 and z from -30 to
        // 530.
        float minX = -30f, maxX = BlocksX * Pitch + 30f, minZ = -30f, maxZ = BlocksZ * Pitch + 30f;
        ground.AddQuad(new Vector3(minX, 0, maxZ), new Vector3(maxX, 0, maxZ), new Vector3(maxX, 0, minZ), new Vector3(minX, 0, minZ), Vector3.UnitY);
        Static("Road", ground.ToMesh("Road"), m.Road);

        var dash = new MeshBuilder();
        // The box spans y 0 to 0.02, so its top lies 2 cm above the road quad instead of in the
        // same plane, where the two would flicker.
        dash.AddBox(new Vector3(0, 0.01f, 0), new Vector3(0.18f, 0.02f, 3f), bottomSubMesh: -1);
        var dashMesh = dash.ToMesh("Dash");
        // A 3 m dash every 9 m leaves gaps of 6 m. Starting at z 4 and staying below 500 gives 56
        // dashes, the last at z 499.
        for (float z = 4f; z < BlocksZ * Pitch; z += 9f)
        {
            Prop("Dash", dashMesh, m.Marking).Transform.Position = new Vector3(MainStreetX, 0f, z);
        }

        var slab = new MeshBuilder { TextureScale = 2f };
        // The top of the slab is at y 0.15, which is why lamps, trees, benches and buildings on it
        // are raised by 0.15.
        slab.AddBox(new Vector3(0, 0.075f, 0), new Vector3(Block, 0.15f, Block), bottomSubMesh: -1);
        var slabMesh = slab.ToMesh("Sidewalk");

        var pole = new MeshBuilder();
        pole.AddCylinder(new Vector3(0, 3.2f, 0), Vector3.UnitY, 0.09f, 6.4f, 6, caps: false);
        // The arm runs along +x only, from -0.05 to 1.25, so a pole has to be turned to reach over
        // a street on its other side.
        pole.AddBox(new Vector3(0.6f, 6.35f, 0), new Vector3(1.3f, 0.1f, 0.1f));
        var poleMesh = pole.ToMesh("Lamp pole");
        var head = new MeshBuilder();
        head.AddBox(new Vector3(0, 0, 0), new Vector3(0.7f, 0.18f, 0.35f));
        var headMesh = head.ToMesh("Lamp head");

        var trunk = new MeshBuilder();
        trunk.AddCylinder(new Vector3(0, 1.2f, 0), Vector3.UnitY, 0.16f, 2.4f, 5, caps: false);
        var trunkMesh = trunk.ToMesh("Trunk");
        var greens = new[] { new Color(0.22f, 0.45f, 0.18f), new Color(0.3f, 0.52f, 0.2f), new Color(0.16f, 0.38f, 0.2f) };
        // The colour is set on the builder before each cone, so one crown mesh holds both shades
        // and all crowns can use the same leaf material. The upper cone is 12% brighter than the
        // lower one.
        var crowns = greens.Select((g, i) =>
        {
            var b = new MeshBuilder { Color = g };
            b.AddCone(new Vector3(0, 1.6f, 0), 1.9f, 3.2f, 7, closed: false);
            b.Color = g * 1.12f;
            b.AddCone(new Vector3(0, 3.4f, 0), 1.4f, 2.6f, 7, closed: false);
            return b.ToMesh($"Crown {i}");
        }).ToArray();

        var bench = new MeshBuilder { Color = new Color(0.5f, 0.33f, 0.2f) };
        bench.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f));
        bench.AddBox(new Vector3(0, 0.75f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f));
        // Changes the colour for the legs only; the seat and back were added before it. Bench and
        // bin carry their colours in the mesh and so share the leaf material too.
        bench.Color = new Color(0.2f, 0.2f, 0.22f);
        bench.AddBox(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f));
        bench.AddBox(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f));
        var benchMesh = bench.ToMesh("Bench");
        var bin = new MeshBuilder { Color = new Color(0.15f, 0.35f, 0.2f) };
        bin.AddCylinder(new Vector3(0, 0.45f, 0), Vector3.UnitY, 0.28f, 0.9f, 8);
        var binMesh = bin.ToMesh("Bin");

        var palette = new[]
        {
            new Color(0.93f, 0.86f, 0.72f), new Color(0.72f, 0.36f, 0.27f), new Color(0.62f, 0.7f, 0.8f),
            new Color(0.95f, 0.93f, 0.85f), new Color(0.82f, 0.55f, 0.38f), new Color(0.68f, 0.78f, 0.66f),
            new Color(0.85f, 0.8f, 0.86f), new Color(0.55f, 0.55f, 0.58f),
        };

        // Each block adds 27 meshes: 1 slab, 8 buildings, 4 lamp poles and 4 heads, 4 trunks and 4
        // crowns, a bench and a bin. 120 blocks make 3,240, and with 56 dashes and the road quad
        // the total is 3,297.
        for (int i = 0; i < BlocksX; i++)
        {
            for (int j = 0; j < BlocksZ; j++)
            {
                var center = new Vector3((i + 0.5f) * Pitch, 0f, (j + 0.5f) * Pitch);
                Static("Sidewalk", slabMesh, m.Sidewalk).Transform.Position = center;
                // Runs from 1 at the middle of the main street (x 300, z 250) down to 0 at 320 m
                // and beyond. The nearest block centres, about 35 m away, get roughly 0.89.
                float downtown = 1f - MathF.Min(1f, Vector3.Distance(center, new Vector3(MainStreetX, 0, 250f)) / 320f);
                for (int row = 0; row < 2; row++)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        float w = 7.2f + (float)random.NextDouble() * 1.4f;
                        float d = 13f + (float)random.NextDouble() * 2.5f;
                        // A base of 9 to 23 m, plus a random share of up to 45 m scaled by
                        // downtown squared, so tall towers gather near the middle: at 0.89 the
                        // extra reaches about 36 m, at 0.5 only 11 m.
                        float h = 9f + (float)random.NextDouble() * 14f + downtown * downtown * 45f * (float)random.NextDouble();
                        // Rounds to whole multiples of 3 m, matching the texture scale of 3 below:
                        // 22.4 / 3 is 7.47, which rounds to 7 and gives 21 m.
                        h = MathF.Round(h / 3f) * 3f;
                        var b = new MeshBuilder { TextureScale = 3f, Color = palette[random.Next(palette.Length)] };
                        // The centre is raised by half the height plus 0.15 so that the base rests
                        // on the slab. The top goes to submesh 1, which picks the second material
                        // passed below, the roof.
                        b.AddBox(new Vector3(0, h * 0.5f + 0.15f, 0), new Vector3(w, h, d), topSubMesh: 1, bottomSubMesh: -1);
                        var building = Static("Building", b.ToMesh("Building"), m.Facade, m.Roof);
                        // Centres sit at -14, -4.7, 4.6 and 13.9 m from the block's middle. The
                        // 9.3 m step exceeds the greatest width of 8.6 m, so neighbours keep at
                        // least 0.7 m apart.
                        float x = center.X - Block * 0.5f + 5f + k * 9.3f;
                        // Subtracting half the depth keeps the outer wall 3 m inside the slab's
                        // edge whatever depth was drawn. The two rows back onto each other with 1
                        // to 6 m between them.
                        float z = center.Z + (row == 0 ? -1f : 1f) * (Block * 0.5f - 3f - d * 0.5f);
                        building.Transform.Position = new Vector3(x, 0f, z);
                    }
                }
                for (int k = 0; k < 4; k++)
                {
                    // Lamps on the two sides facing the north-south streets, arms over the road.
                    bool west = k < 2;
                    float x = center.X + (west ? -1f : 1f) * (Block * 0.5f - 0.6f);
                    float z = center.Z + (k % 2 == 0 ? -10f : 10f);
                    var lampPole = Prop("Lamp", poleMesh, m.Metal);
                    lampPole.Transform.Position = new Vector3(x, 0.15f, z);
                    // The arm points along +x as built, which suits the east side; a half turn
                    // sends it over the street on the west side.
                    lampPole.Transform.Rotation = Rotations.Euler(0f, west ? 180f : 0f, 0f);
                    var lampHead = Prop("Lamp head", headMesh, m.LampGlow);
                    // The head is a separate object so that it can use the glowing material. Its
                    // offset of 1.15 m follows the arm's direction and puts it under the arm's
                    // end.
                    lampHead.Transform.Position = new Vector3(x + (west ? -1.15f : 1.15f), 6.4f, z);
                    // Only heads beside the main street pass: they hang at x 294.55 and 305.45,
                    // 5.45 m from its centre, while the next ones are over 44 m away. This limits
                    // the real lights to 4 per row of blocks, 40 in all; other lamps merely glow.
                    bool mainStreet = MathF.Abs(lampHead.Transform.Position.X - MainStreetX) < 12f;
                    if (mainStreet)
                    {
                        var lamp = scene.CreateObject("Lamp light", city.Transform);
                        lamp.Transform.Position = lampHead.Transform.Position - new Vector3(0, 0.4f, 0);
                        var light = lamp.AddComponent<Light>();
                        light.Type = LightType.Point;
                        light.Color = new Color(1f, 0.82f, 0.55f);
                        light.Intensity = 1.3f;
                        light.Range = 14f;
                    }
                }
                for (int k = 0; k < 4; k++)
                {
                    float x = center.X + (k < 2 ? -1f : 1f) * (Block * 0.5f - 1.6f);
                    // West trees stand at -4 and 4, east trees at -3 and 5, so the two sides of a
                    // block do not mirror each other exactly.
                    float z = center.Z + (k % 2 == 0 ? -4f : 4f) + (k < 2 ? 0f : 1f);
                    Prop("Trunk", trunkMesh, m.Bark).Transform.Position = new Vector3(x, 0.15f, z);
                    Prop("Crown", crowns[random.Next(crowns.Length)], m.Leaves).Transform.Position = new Vector3(x, 0.15f, z);
                }
                var benchObject = Prop("Bench", benchMesh, m.Leaves);
                benchObject.Transform.Position = new Vector3(center.X - Block * 0.5f + 1.2f, 0.15f, center.Z + 1.5f);
                benchObject.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
                Prop("Bin", binMesh, m.Leaves).Transform.Position = new Vector3(center.X + Block * 0.5f - 1.2f, 0.15f, center.Z - 1.5f);
            }
        }
    }

    private static void BuildSign(Scene scene, DemoMaterials m)
    {
        var sign = scene.CreateObject("Sign");
        // Stands on the pavement to the right of the main street, near the start of the camera's
        // glide.
        sign.Transform.Position = new Vector3(MainStreetX + 10f, 0.15f, 57.6f);
        sign.Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        var frame = new MeshBuilder();
        frame.SubMesh = 0;
        frame.AddCylinder(new Vector3(-2.6f, 2.6f, 0.2f), Vector3.UnitY, 0.12f, 5.2f, 8);
        frame.AddCylinder(new Vector3(2.6f, 2.6f, 0.2f), Vector3.UnitY, 0.12f, 5.2f, 8);
        // Submesh 0 holds the posts and submesh 1 the board; the material list below must keep
        // that order.
        frame.SubMesh = 1;
        frame.AddBox(new Vector3(0f, 4.4f, 0f), new Vector3(6.4f, 2.4f, 0.2f));
        sign.AddComponent<MeshFilter>().SharedMesh = frame.ToMesh("Sign");
        sign.AddComponent<MeshRenderer>().SharedMaterials = [m.Metal, m.SignBoard];

        var title = scene.CreateObject("Sign title", sign.Transform);
        // The board's face is at z -0.1, so -0.12 holds the text 2 cm in front of it, on the side
        // that an approaching camera sees. The subtitle uses the same offset.
        title.Transform.LocalPosition = new Vector3(0f, 4.85f, -0.12f);
        var titleText = title.AddComponent<TextMesh>();
        titleText.Text = "STREETLINE";
        titleText.CharacterSize = 0.9f;
        titleText.FontSize = 96;
        titleText.Color = new Color(1f, 0.85f, 0.2f);

        var subtitle = scene.CreateObject("Sign subtitle", sign.Transform);
        subtitle.Transform.LocalPosition = new Vector3(0f, 3.8f, -0.12f);
        var subtitleText = subtitle.AddComponent<TextMesh>();
        subtitleText.Text = "DOWNTOWN  2 KM";
        subtitleText.CharacterSize = 0.6f;
        subtitleText.FontSize = 64;
        subtitleText.Color = Color.White;
    }

    private static void BuildTrafficLight(Scene scene, DemoMaterials m, Vector3 position)
    {
        var root = scene.CreateObject("Traffic light");
        root.Transform.Position = position;
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 2.2f, 0), Vector3.UnitY, 0.08f, 4.4f, 8);
        b.AddBox(new Vector3(0, 4.9f, 0), new Vector3(0.45f, 1.3f, 0.35f));
        root.AddComponent<MeshFilter>().SharedMesh = b.ToMesh("Traffic light");
        root.AddComponent<MeshRenderer>().SharedMaterial = m.Metal;
        // The housing's face is at z -0.175, so lenses at -0.2 sit just in front of it. Red is at
        // full brightness, amber off and green dim; the builder sets these once and adds nothing
        // to cycle them.
        AddLens(scene, root, new Vector3(0, 5.3f, -0.2f), new Color(1f, 0.15f, 0.1f), 1f);
        AddLens(scene, root, new Vector3(0, 4.9f, -0.2f), new Color(1f, 0.6f, 0.1f), 0f);
        AddLens(scene, root, new Vector3(0, 4.5f, -0.2f), new Color(0.2f, 1f, 0.4f), 0.3f);
    }

    private static void AddLens(Scene scene, SceneObject parent, Vector3 local, Color color, float brightness)
    {
        var lens = scene.CreateObject("Lens", parent.Transform);
        lens.Transform.LocalPosition = local;
        var flare = lens.AddComponent<LensFlare>();
        flare.Color = color;
        flare.Brightness = brightness;
        flare.Size = 0.55f;
    }

    private static void BuildCable(Scene scene, Vector3 from, Vector3 to)
    {
        var cable = scene.CreateObject("Cable").AddComponent<LineRenderer>();
        const int points = 12;
        cable.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            // Dividing by points - 1 makes t exactly 0 and 1 at the ends, so the cable meets both
            // anchors.
            float t = i / (points - 1f);
            var p = Vector3.Lerp(from, to, t);
            // Half a sine wave gives no sag at the ends and up to 0.6 m in the middle. With 12
            // points none falls on t 0.5; the lowest two, 5 and 6, sag about 0.594 m.
            p.Y -= MathF.Sin(t * MathF.PI) * 0.6f;
            cable.SetPosition(i, p);
        }
        cable.StartWidth = cable.EndWidth = 0.05f;
        cable.StartColor = cable.EndColor = new Color(0.08f, 0.08f, 0.09f);

        var banner = scene.CreateObject("Banner");
        // Hangs at y 5.2 for a cable strung at 6.5, about 0.7 m below its lowest point.
        banner.Transform.Position = (from + to) * 0.5f - new Vector3(0f, 1.3f, 0f);
        var text = banner.AddComponent<TextMesh>();
        text.Text = "NIGHT RACE  SATURDAY";
        text.CharacterSize = 0.55f;
        text.Color = new Color(1f, 0.35f, 0.25f);
    }

    private static (Mesh Body, Mesh Wheel) CarMeshes() => (BoxCar.Body(BoxCar.Parked), BoxCar.Wheel(marked: false));

    /// <summary>
    /// Builds a car that stands still; BuildCars adds a DemoCar to make it move, while BuildWreck
    /// leaves it parked. The car is a root object of its own, outside City and Props, so the
    /// batchers do not merge it.
    /// </summary>
    private static SceneObject CreateCar(Scene scene, DemoMaterials m, Mesh body, Mesh wheel, Material paint, Vector3 position, float yaw)
    {
        var car = scene.CreateObject("Car");
        car.Transform.Position = position;
        car.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        car.AddComponent<MeshFilter>().SharedMesh = body;
        // The order has to match the submeshes of the body mesh: paint, glass, headlights, tail
        // lights.
        car.AddComponent<MeshRenderer>().SharedMaterials = [paint, m.Glass, m.Headlight, m.TailLight];
        foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
        {
            // Wheels are children of the car, so they follow its position and yaw without any code
            // of their own.
            var w = scene.CreateObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            w.AddComponent<MeshFilter>().SharedMesh = wheel;
            w.AddComponent<MeshRenderer>().SharedMaterial = m.Tyre;
        }
        return car;
    }

    private static void BuildCars(Scene scene, DemoMaterials m, Random random)
    {
        var (body, wheel) = CarMeshes();
        for (int i = 0; i < 30; i++)
        {
            var paint = m.Paints[random.Next(m.Paints.Length)];
            Vector3 position, origin;
            float yaw, length;
            // The first 20 cars use the main street, alternating north and south; the remaining 10
            // use the cross streets.
            if (i < 20)
            {
                bool north = i % 2 == 0;
                // Integer division puts cars in pairs, one each way, 42 m apart with up to 12 m of
                // jitter. Cars 6 and 7 both start between z 156 and 168.
                float z = 30f + (i / 2) * 42f + (float)random.NextDouble() * 12f;
                position = new Vector3(MainStreetX + (north ? 3.2f : -3.2f), 0f, z);
                yaw = north ? 0f : 180f;
                // DemoCar measures travel from the origin along the car's forward axis, so the
                // origin must be at the end the car drives away from. A southbound car at z 160
                // starts 340 m along from z 500. Its x can stay 0 because DemoCar keeps the
                // sideways offset.
                origin = new Vector3(0f, 0f, north ? 0f : BlocksZ * Pitch);
                length = BlocksZ * Pitch;
            }
            else
            {
                // Gives the streets at z 50, 100, 150, 200 and 250 two cars each. Those two are
                // five indices apart, so one is even and one odd, and they drive in opposite
                // directions.
                float street = (1 + (i - 20) % 5) * Pitch;
                bool east = i % 2 == 0;
                // Eastbound cars take the -z side and westbound the +z side, keeping to the right
                // as on the main street.
                position = new Vector3((float)random.NextDouble() * BlocksX * Pitch, 0f, street + (east ? -3.2f : 3.2f));
                yaw = east ? 90f : -90f;
                origin = new Vector3(east ? 0f : BlocksX * Pitch, 0f, 0f);
                length = BlocksX * Pitch;
            }
            var car = CreateCar(scene, m, body, wheel, paint, position, yaw);
            var mover = car.AddComponent<DemoCar>();
            // 7 to 13 m/s, so a car on the 500 m main street wraps after about 38 to 71 seconds.
            mover.Speed = 7f + (float)random.NextDouble() * 6f;
            mover.Origin = origin;
            mover.Length = length;
            if (i < 6)
            {
                // Headlights on the nearest cars, for the night view.
                var beam = scene.CreateObject("Headlight", car.Transform);
                beam.Transform.LocalPosition = new Vector3(0f, 0.8f, 2.3f);
                beam.Transform.LocalRotation = Rotations.Euler(8f, 0f, 0f);
                var light = beam.AddComponent<Light>();
                light.Type = LightType.Spot;
                light.SpotAngle = 60f;
                light.Range = 22f;
                light.Intensity = 1.6f;
                light.Color = new Color(1f, 0.95f, 0.85f);
            }
        }
    }

    private static void BuildWreck(Scene scene, DemoMaterials m, Vector3 position)
    {
        var (body, wheel) = CarMeshes();
        // Uses the third paint, so DemoMaterials must supply at least three. The effects below are
        // children of the wreck, so their offsets turn with its 8 degree yaw.
        var wreck = CreateCar(scene, m, body, wheel, m.Paints[2], position, -8f);
        var smoke = scene.CreateObject("Smoke", wreck.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 1f, 1.5f);
        ParticlePresets.Smoke(smoke.AddComponent<ParticleSystem>());
        var fire = scene.CreateObject("Fire", wreck.Transform);
        fire.Transform.LocalPosition = new Vector3(0.2f, 0.95f, 1.7f);
        ParticlePresets.Fire(fire.AddComponent<ParticleSystem>());
        var sparks = scene.CreateObject("Sparks", wreck.Transform);
        sparks.Transform.LocalPosition = new Vector3(-0.8f, 0.3f, -2.2f);
        ParticlePresets.Sparks(sparks.AddComponent<ParticleSystem>());
        // DemoSparks finds the particle system with GetComponent on its own object, so it has to
        // be added to this one.
        sparks.AddComponent<DemoSparks>();
        var glow = scene.CreateObject("Fire light", wreck.Transform);
        // Set 0.85 m above the flames, so the light falls on the car and the road around it from
        // above.
        glow.Transform.LocalPosition = new Vector3(0f, 1.8f, 1.6f);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.5f, 0.15f);
        light.Intensity = 1.5f;
        light.Range = 9f;
    }
}
